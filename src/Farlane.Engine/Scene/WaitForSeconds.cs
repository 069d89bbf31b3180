namespace Farlane.Engine;

/// <summary>Yielded by a routine to wait some seconds of scaled time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
