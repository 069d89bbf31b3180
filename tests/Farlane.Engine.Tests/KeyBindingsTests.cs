namespace Farlane.Engine.Tests;

public class KeyBindingsTests
{
    // Two actions with two keys each: "left" (LeftArrow, A) and "jump" (UpArrow, W); the host keeps F11.
    private static KeyBindings Table()
    {
        var t = new KeyBindings();
        t.Reserve(Key.F11);
        Assert.True(t.TrySet([Key.LeftArrow, Key.UpArrow], [Key.LeftArrow, Key.A, Key.UpArrow, Key.W]));
        return t;
    }

    private static Key[] Slots(KeyBindings t) => [t.Get(0, 0), t.Get(0, 1), t.Get(1, 0), t.Get(1, 1)];

    [Theory]
    [InlineData(0, 0, Key.J, new[] { Key.J, Key.A, Key.UpArrow, Key.W })] // a free key just takes the slot
    [InlineData(0, 0, Key.W, new[] { Key.W, Key.A, Key.UpArrow, Key.LeftArrow })] // another action's key swaps
    [InlineData(0, 0, Key.A, new[] { Key.A, Key.LeftArrow, Key.UpArrow, Key.W })] // the action's own other slot swaps
    [InlineData(1, 1, Key.W, new[] { Key.LeftArrow, Key.A, Key.UpArrow, Key.W })] // the slot's own key: nothing changes
    [InlineData(1, 0, Key.LeftArrow, new[] { Key.UpArrow, Key.A, Key.LeftArrow, Key.W })]
    public void BindingAKeyHeldElsewhereSwapsSoNoKeyIsLost(int action, int slot, Key key, Key[] expected)
    {
        KeyBindings t = Table();
        var before = new HashSet<Key>(Slots(t));
        Assert.True(t.Bind(action, slot, key));
        Assert.Equal(expected, Slots(t));

        // Every key bound before still is (unless the new one pushed a free key in), and none twice.
        Key[] after = Slots(t);
        Assert.Equal(after.Length, after.Distinct().Count());
        before.ExceptWith(after);
        Assert.True(before.Count <= 1 && (before.Count == 0 || !before.Contains(key)));
    }

    [Theory]
    [InlineData(0, 0, Key.None)]
    [InlineData(0, 0, Key.PadA)] // gamepad buttons keep their own layout
    [InlineData(0, 0, Key.F11)] // a key the host keeps for itself
    [InlineData(0, 2, Key.J)]
    [InlineData(2, 0, Key.J)]
    [InlineData(0, 0, (Key)500)]
    public void KeysAndSlotsThatDoNotExistAreRefusedAndChangeNothing(int action, int slot, Key key)
    {
        KeyBindings t = Table();
        int version = t.Version;
        Assert.False(t.Bind(action, slot, key));
        Assert.Equal(new[] { Key.LeftArrow, Key.A, Key.UpArrow, Key.W }, Slots(t));
        Assert.Equal(version, t.Version);
    }

    [Theory]
    [InlineData(new[] { Key.LeftArrow, Key.A, Key.UpArrow, Key.A })] // one key in two slots
    [InlineData(new[] { Key.LeftArrow, Key.A, Key.UpArrow })] // a slot missing
    [InlineData(new[] { Key.LeftArrow, Key.A, Key.UpArrow, (Key)999 })] // a key that does not exist
    [InlineData(new[] { Key.LeftArrow, Key.A, Key.UpArrow, Key.None })]
    [InlineData(new[] { Key.LeftArrow, Key.A, Key.UpArrow, Key.F11 })] // saved before the host kept the key for itself
    public void AWholeTableThatClashesIsRefusedAndTheOldOneStays(Key[] slots)
    {
        KeyBindings t = Table();
        Assert.False(t.TrySet([Key.LeftArrow, Key.UpArrow], slots));
        Assert.Equal(new[] { Key.LeftArrow, Key.A, Key.UpArrow, Key.W }, Slots(t));
    }

    [Fact]
    public void AnActionsKeyComesOnlyFromItsSlotsAndOtherKeysPassThrough()
    {
        KeyBindings t = Table();
        t.Bind(0, 0, Key.J); // left is now J or A; the left arrow is free
        var held = new bool[InputSnapshot.KeyCount];
        var pressed = new bool[InputSnapshot.KeyCount];
        var heldOut = new bool[InputSnapshot.KeyCount];
        var pressedOut = new bool[InputSnapshot.KeyCount];

        held[(int)Key.A] = pressed[(int)Key.A] = true;
        held[(int)Key.LeftArrow] = true;
        held[(int)Key.Q] = true;
        t.Apply(held, pressed, heldOut, pressedOut);
        Assert.True(heldOut[(int)Key.LeftArrow] && pressedOut[(int)Key.LeftArrow]); // from A
        Assert.True(heldOut[(int)Key.A]); // A is still itself too (tilt reads it)
        Assert.True(heldOut[(int)Key.Q]);
        Assert.False(heldOut[(int)Key.UpArrow]);

        // The left arrow alone no longer means left.
        Array.Clear(held);
        Array.Clear(pressed);
        held[(int)Key.LeftArrow] = pressed[(int)Key.LeftArrow] = true;
        t.Apply(held, pressed, heldOut, pressedOut);
        Assert.False(heldOut[(int)Key.LeftArrow]);

        // While a screen waits for a key to bind, nothing comes through.
        t.Capturing = true;
        held[(int)Key.Q] = pressed[(int)Key.Q] = true;
        held[(int)Key.J] = true;
        t.Apply(held, pressed, heldOut, pressedOut);
        Assert.DoesNotContain(true, heldOut);
        Assert.DoesNotContain(true, pressedOut);
    }

    /// <summary>
    /// A key the host keeps (alone, or while another is held) and a key the game holds back reach the game
    /// neither as themselves nor through their slot; a key kept only with another stays bindable.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.F11 }, Key.None, Key.None)] // kept alone: never the game's
    [InlineData(new[] { Key.Enter, Key.LeftAlt }, Key.None, Key.LeftAlt)] // kept with Alt: only the Alt comes through
    [InlineData(new[] { Key.Enter }, Key.UpArrow, Key.Enter)] // Enter alone is jump here, and itself
    [InlineData(new[] { Key.A }, Key.None, Key.None)] // held back: neither left nor A
    [InlineData(new[] { Key.LeftArrow }, Key.LeftArrow, Key.None)]
    public void TheHostsKeysAndTheKeysHeldBackGiveTheGameNothing(Key[] down, Key action, Key passed)
    {
        KeyBindings t = Table();
        t.Reserve(Key.Enter, Key.LeftAlt);
        Assert.True(t.Bind(1, 1, Key.Enter));
        t.HoldBack(Key.A, true);
        var held = new bool[InputSnapshot.KeyCount];
        var heldOut = new bool[InputSnapshot.KeyCount];
        var pressedOut = new bool[InputSnapshot.KeyCount];
        foreach (Key k in down)
        {
            held[(int)k] = true;
        }

        t.Apply(held, held, heldOut, pressedOut);
        var expected = new bool[InputSnapshot.KeyCount];
        foreach (Key k in new[] { action, passed })
        {
            expected[(int)k] = k != Key.None;
        }

        Assert.Equal(expected, heldOut);
        Assert.Equal(expected, pressedOut);
        Assert.Equal(Key.A, t.Get(0, 1)); // held back, but still in its slot

        // Given back, A is left again.
        t.HoldBack(Key.A, false);
        Array.Clear(held);
        held[(int)Key.A] = true;
        t.Apply(held, held, heldOut, pressedOut);
        Assert.True(heldOut[(int)Key.LeftArrow] && heldOut[(int)Key.A]);
    }

    [Fact]
    public void AnEmptyTablePassesEveryKeyThrough()
    {
        var t = new KeyBindings();
        var held = new bool[InputSnapshot.KeyCount];
        var heldOut = new bool[InputSnapshot.KeyCount];
        held[(int)Key.LeftArrow] = held[(int)Key.P] = true;
        t.Apply(held, held, heldOut, new bool[InputSnapshot.KeyCount]);
        Assert.Equal(held, heldOut);
    }

    [Theory]
    [InlineData(1f, 28f, 37.8f, 28f)]
    [InlineData(1.3f, 28f, 37.8f, 36.4f)] // fits the box: scaled in full
    [InlineData(1.3f, 28f, 30f, 30f)] // the box holds less: as large as it holds
    [InlineData(1.3f, 28f, 20f, 28f)] // a box smaller than the text: never below the authored size
    [InlineData(float.NaN, 28f, 37.8f, 28f)]
    [InlineData(0f, 28f, 37.8f, 28f)]
    public void TextGrowsWithTheTextScaleUpToWhatItsBoxHolds(float scale, float font, float box, float expected)
    {
        var ui = new UiSystem { TextScale = scale };
        Assert.Equal(expected, ui.FontSizeFor(font, box), 3);
    }

    [Theory]
    [InlineData(1.3f, 20f, 400f, 36.4f)] // a short line: as large as the height lets it
    [InlineData(1.3f, 280f, 320f, 32f)] // a long line: as large as the width holds
    [InlineData(1.3f, 320f, 320f, 28f)] // a line that just fitted as authored: kept
    [InlineData(1.3f, 400f, 320f, 28f)] // wider than its box as authored: never below the authored size
    [InlineData(1f, 400f, 320f, 28f)]
    [InlineData(1.3f, 0f, 320f, 36.4f)] // nothing measured (an empty line)
    public void LargerTextStaysWithinTheWidthOfItsBox(float scale, float lineWidth, float boxWidth, float expected)
    {
        var ui = new UiSystem { TextScale = scale };
        Assert.Equal(expected, ui.FontSizeFor(28f, new Vec2(boxWidth, 40f), lineWidth), 3);
    }

    /// <summary>A switch's label is sized as a text is: larger with the text size, within the room beside its box (it once kept its authored size).</summary>
    [Theory]
    [InlineData(1f, 200f, 26.04f)]
    [InlineData(1.3f, 200f, 33.852f)]
    [InlineData(1.3f, 450f, 26.966f)] // a long label grows only as far as the room beside the box holds
    public void ASwitchsLabelGrowsWithTheTextSizeWithinItsBox(float scale, float lineWidth, float expected)
    {
        var ui = new UiSystem { TextScale = scale };
        var toggle = new Toggle { Size = new Vec2(520f, 42f) };
        Assert.Equal(new Vec2(520f - 42f - Toggle.LabelGap, 42f), toggle.LabelBox);
        Assert.Equal(expected, ui.FontSizeFor(toggle.LabelFontSize, toggle.LabelBox, lineWidth), 2);
    }
}
