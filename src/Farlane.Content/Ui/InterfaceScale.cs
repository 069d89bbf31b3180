using Farlane.Engine;

namespace Farlane.Content.Ui;

/// <summary>
/// How small the interface may be drawn and stay legible. It is laid out for 1280×720 and drawn scaled to the
/// window (<see cref="UiSystem.Scale"/>); below a scale the smallest text's capitals would be under
/// <see cref="MinCapHeight"/> pixels high, so the window is kept at least <see cref="MinWindowWidth"/> by
/// <see cref="MinWindowHeight"/>.
/// </summary>
public static class InterfaceScale
{
    /// <summary>A capital letter's height as a share of the font size, for the interface font.</summary>
    public const float CapHeightRatio = 0.7f;

    /// <summary>No capital letter is drawn lower than this many pixels, in any window the game allows.</summary>
    public const float MinCapHeight = 12f;

    /// <summary>The smallest font any screen is written in (hints, captions, descriptions), in reference pixels.</summary>
    public const float SmallestFont = 20f;

    /// <summary>The smallest scale that keeps the smallest font's capitals <see cref="MinCapHeight"/> high: 12 / 14.</summary>
    public const float SmallestScale = MinCapHeight / (CapHeightRatio * SmallestFont);

    /// <summary>
    /// The smallest window, asked for or dragged to: the reference screen at 7/8 (a scale of 0.875, above
    /// <see cref="SmallestScale"/>), a 16:9 size that fits the common small laptop screens.
    /// </summary>
    public const int MinWindowWidth = 1120;

    public const int MinWindowHeight = 630;
}
