namespace Farlane.Testing;

/// <summary>What a test ran frames for did not come within its limit.</summary>
public sealed class NotReachedException : Exception
{
    public NotReachedException(string message)
        : base(message)
    {
    }
}
