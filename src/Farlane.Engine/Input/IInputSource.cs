namespace Farlane.Engine;

/// <summary>Fills the input snapshot at the start of each frame.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's input into <paramref name="into"/>, which still holds last frame's held keys.</summary>
    void Poll(InputSnapshot into, int frame);
}
