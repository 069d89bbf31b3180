using Farlane.Desktop.Rendering;
using Raylib_cs;

namespace Farlane.Bench.Desktop;

/// <summary>An empty frame of a multisampled picture of the window's size: cleared, then resolved into the window.</summary>
internal sealed class MultisampledClear(int width, int height) : IDisposable
{
    private readonly MultisampledPicture? _picture = MultisampledPicture.TryCreate(width, height);

    public void Draw()
    {
        if (_picture == null)
        {
            Raylib.ClearBackground(Color.SkyBlue);
            return;
        }

        Raylib.BeginTextureMode(_picture.Target);
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndTextureMode();
        _picture.ResolveToWindow();
    }

    public void Dispose() => _picture?.Dispose();
}
