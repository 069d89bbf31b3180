using System.Numerics;
using System.Text;
using Farlane.Desktop.Input;
using Farlane.Desktop.Ui;
using Raylib_cs;

namespace Farlane.Desktop.Replays;

/// <summary>
/// The band along the bottom of the window while a replay is watched ("REPLAY", its speed, the keys), and
/// the keys it names, read from the devices for <see cref="ReplayWatch"/>. The band's few texts are
/// encoded once each, so drawing it allocates nothing.
/// </summary>
public sealed unsafe class ReplayBand
{
    /// <summary>Sizes at the interface's reference height of 720 pixels.</summary>
    private const float ReferenceHeight = 720f;
    private const float BandHeight = 46f;
    private const float FontSize = 24f;
    private const float Margin = 24f;
    private const float DotSize = 7f;

    private static readonly Color Shade = new(10, 14, 28, 255);
    private static readonly Color Dot = new(230, 60, 50, 255);
    private const int Pad = 0;

    private readonly UiFont _font;
    private readonly Dictionary<string, byte[]> _encoded = new(ReferenceEqualityComparer.Instance);

    public ReplayBand(UiFont font)
    {
        _font = font;
    }

    /// <summary>The watch keys that went down this frame: Space or P and the pad's Start pause, 2 or Tab and Y change the speed, Escape or Backspace and B leave.</summary>
    public static WatchKeys Keys()
    {
        WatchKeys keys = WatchKeys.None;
        bool pad = Raylib.IsGamepadAvailable(Pad);
        if (KeyTaps.WentDown(KeyboardKey.Space) || KeyTaps.WentDown(KeyboardKey.P) || (pad && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.MiddleRight)))
        {
            keys |= WatchKeys.Pause;
        }

        if (KeyTaps.WentDown(KeyboardKey.Two) || KeyTaps.WentDown(KeyboardKey.Kp2) || KeyTaps.WentDown(KeyboardKey.Tab)
            || (pad && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceUp)))
        {
            keys |= WatchKeys.Speed;
        }

        if (KeyTaps.WentDown(KeyboardKey.Escape) || KeyTaps.WentDown(KeyboardKey.Backspace)
            || (pad && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceRight)))
        {
            keys |= WatchKeys.Leave;
        }

        return keys;
    }

    public void Draw(string text, int width, int height)
    {
        if (!_encoded.TryGetValue(text, out byte[]? bytes))
        {
            bytes = GC.AllocateArray<byte>(Encoding.UTF8.GetByteCount(text) + 1, pinned: true);
            Encoding.UTF8.GetBytes(text, bytes);
            _encoded[text] = bytes;
        }

        float scale = height / ReferenceHeight;
        float band = BandHeight * scale;
        float size = FontSize * scale;
        float top = height - band;
        Raylib.DrawRectangle(0, (int)top, width, (int)MathF.Ceiling(band), Shade);
        float margin = Margin * scale;
        Raylib.DrawCircleV(new Vector2(margin, top + band / 2f), DotSize * scale, Dot);
        fixed (byte* p = bytes)
        {
            float spacing = _font.Spacing(size);
            Vector2 measured = Raylib.MeasureTextEx(_font.Font, (sbyte*)p, size, spacing);
            var at = new Vector2(MathF.Round(margin * 2f), MathF.Round(top + (band - measured.Y) / 2f));
            // The font's texels are premultiplied (white text: the same tint either way).
            if (_font.Premultiplied)
            {
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            }

            Raylib.DrawTextEx(_font.Font, (sbyte*)p, at, size, spacing, Color.White);
            if (_font.Premultiplied)
            {
                Raylib.EndBlendMode();
            }
        }
    }
}
