namespace Farlane.Desktop.Rendering;

/// <summary>The renderer cannot work on this machine (shader, window); the host reports it and exits.</summary>
public sealed class RendererException : Exception
{
    public RendererException(string message)
        : base(message)
    {
    }
}
