using Farlane.Engine;
using Farlane.Game.Controls;

namespace Farlane.Content.Ui;

/// <summary>The screens' hints that name the keys of the device in use, in the look of the interface kit.</summary>
internal static class PromptLabel
{
    /// <summary>
    /// A hint naming the keys of the device in use: <paramref name="keyboard"/>'s wording while the keyboard
    /// or mouse was used last, <paramref name="gamepad"/>'s while the pad was (see <see cref="InputPrompt"/>).
    /// </summary>
    public static Text Build(Scene scene, SceneObject parent, string name, string keyboard, string gamepad, Vec2 offset,
        TextAlign align = TextAlign.Center, float width = 560f, Vec2? anchor = null)
    {
        Text t = UiKit.Label(scene, parent, name, keyboard, offset, UiKit.SmallFont, align, width, anchor, UiKit.Soft);
        if (anchor is Vec2 a)
        {
            t.Pivot = a;
        }

        t.Owner.AddComponent(new InputPrompt { Target = t, Keyboard = keyboard, Gamepad = gamepad });
        return t;
    }
}
