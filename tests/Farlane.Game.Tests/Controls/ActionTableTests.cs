/*
 * Pins the rows of ActionTable and checks that KeyBindings accepts them. The table is read as it
 * stands, compared row by row, by order and for duplicates. Its keys are then loaded into fresh
 * KeyBindings, as an array of actions and a flat array with two slots for each action. The last
 * test goes through ActionTable to hold back the tilt keys, a state that is kept in the bindings
 * and not in the table.
 */
using Farlane.Engine;
using Farlane.Game.Controls;

namespace Farlane.Game.Tests.Controls;

/// <summary>
/// The action table's rows: the keys the game reads are what replays record and the names are what the saved
/// bindings are kept under, so neither may move; the defaults must make a table the bindings take.
/// </summary>
public class ActionTableTests
{
    [Theory]
    [InlineData("Left", Key.LeftArrow, Key.LeftArrow, Key.A, PadInput.DpadLeft | PadInput.StickLeft, TiltRole.Left)]
    [InlineData("Right", Key.RightArrow, Key.RightArrow, Key.D, PadInput.DpadRight | PadInput.StickRight, TiltRole.Right)]
    [InlineData("Jump", Key.UpArrow, Key.UpArrow, Key.W, PadInput.DpadUp | PadInput.StickUp, TiltRole.None)]
    [InlineData("Slide", Key.DownArrow, Key.DownArrow, Key.S, PadInput.DpadDown | PadInput.StickDown, TiltRole.None)]
    [InlineData("Pause", Key.P, Key.P, Key.Tab, PadInput.None, TiltRole.None)]
    [InlineData("Back", Key.Escape, Key.Escape, Key.Backspace, PadInput.B | PadInput.Back, TiltRole.None)]
    [InlineData("Confirm", Key.Enter, Key.Enter, Key.Space, PadInput.None, TiltRole.None)]
    [InlineData("PadPause", Key.PadStart, Key.None, Key.None, PadInput.Start, TiltRole.None)]
    [InlineData("PadConfirm", Key.PadA, Key.None, Key.None, PadInput.A, TiltRole.None)]
    [InlineData("PadBack", Key.PadB, Key.None, Key.None, PadInput.B, TiltRole.None)]
    public void EachActionKeepsItsKeyItsDefaultKeysItsPadInputsAndItsTiltRole(string name, Key key, Key first, Key second, PadInput pad, TiltRole tilt)
    {
        // Single fails on a missing name and on a repeated one.
        GameAction row = Assert.Single(ActionTable.All, a => a.Name == name);
        // The whole row is compared, so a change to any of the six values fails here.
        Assert.Equal(new GameAction(name, key, first, second, pad, tilt), row);
    }

    [Fact]
    public void TheControlsScreenBindsTheKeyboardRowsInTheirSavedOrder()
    {
        Assert.Equal(["Left", "Right", "Jump", "Slide", "Pause", "Back", "Confirm"], ActionTable.Bindable.Select(a => a.Name));
        // Seven keyboard rows and three pad rows; a new action has to be entered in this count
        // too.
        Assert.Equal(10, ActionTable.All.Count);
    }

    [Fact]
    public void NoTwoActionsShareANameAKeyTheGameReadsOrADefaultKey()
    {
        Assert.Equal(ActionTable.All.Count, ActionTable.All.Select(a => a.Name).Distinct().Count());
        Assert.Equal(ActionTable.All.Count, ActionTable.All.Select(a => a.Key).Distinct().Count());
        // Fourteen keys, two for each bindable row. The pad rows are kept out because they share
        // Key.None as their first default and would count as duplicates.
        Key[] defaults = ActionTable.Bindable.SelectMany(a => new[] { a.First, a.Second }).ToArray();
        Assert.Equal(defaults.Length, defaults.Distinct().Count());
        Assert.All(ActionTable.All.Where(a => !a.Bindable), a => Assert.Equal(Key.None, a.Second));
    }

    [Fact]
    public void TheDefaultsMakeATableTheBindingsTakeWhateverKeysAWindowKeeps()
    {
        var bindings = new KeyBindings();
        bindings.Reserve(Key.F11);
        // Enter is also Confirm's first default. Reserved together with LeftAlt it stays bindable
        // by itself, as the check on the slots below shows.
        bindings.Reserve(Key.Enter, Key.LeftAlt);
        Key[] actions = ActionTable.Bindable.Select(a => a.Key).ToArray();
        // First and second key of each action lie side by side, in the same order as the actions
        // array, so action i owns slots 2i and 2i + 1.
        Key[] slots = ActionTable.Bindable.SelectMany(a => new[] { a.First, a.Second }).ToArray();
        Assert.True(bindings.TrySet(actions, slots));
        Assert.All(slots, k => Assert.True(bindings.IsBindable(k), $"{k}"));

        // A reserved key is refused by every slot, and the table stays as it was.
        Assert.False(bindings.Bind(0, 0, Key.F11));
        // Action 0 is Left and slot 0 its first key, so the refused F11 has not displaced the
        // arrow.
        Assert.Equal(Key.LeftArrow, bindings.Get(0, 0));
    }

    /// <summary>A and D tilt (Left's and Right's second defaults); while the runner steers by tilt they press no lane key.</summary>
    [Fact]
    public void SteeringByTiltHoldsBackTheTiltKeysOnlyAndGivesThemBack()
    {
        // The sign is the direction: -1 for the row with the Left role, 1 for Right.
        Assert.Equal([(Key.A, -1f), (Key.D, 1f)], ActionTable.Tilting.Select(a => (a.TiltKey, a.TiltSign)));

        var bindings = new KeyBindings();
        Assert.False(ActionTable.SteersByTilt(bindings));
        ActionTable.SteerByTilt(bindings, true);
        Assert.True(ActionTable.SteersByTilt(bindings));
        Assert.True(bindings.IsHeldBack(Key.A) && bindings.IsHeldBack(Key.D));
        // Left's first default still works while its second is held back, and W is untouched
        // although it too is a second default, because Jump has no tilt role.
        Assert.False(bindings.IsHeldBack(Key.LeftArrow) || bindings.IsHeldBack(Key.W));

        ActionTable.SteerByTilt(bindings, false);
        Assert.False(bindings.IsHeldBack(Key.A) || bindings.IsHeldBack(Key.D));
    }
}
