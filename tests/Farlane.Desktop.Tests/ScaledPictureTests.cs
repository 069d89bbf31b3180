using Farlane.Content;
using Farlane.Content.Scenes;
using Farlane.Desktop.Rendering;
using Farlane.Engine;
using Farlane.Game.Common;
using Farlane.Game.PowerUps;
using Raylib_cs;

namespace Farlane.Desktop.Tests;

/// <summary>
/// The levels that draw the world smaller than the window put it on the window whole: nothing the window held before
/// shows through, not even where something see-through was drawn (after a revival the death screen's "Main menu"
/// showed through the shield's bubble for a few frames).
/// </summary>
[Collection("window")]
public class ScaledPictureTests
{
    private const int Width = 640;
    private const int Height = 360;

    [WindowFact]
    public void AScaledPictureHidesWhatTheWindowHeldEvenThroughTheShield()
    {
        WindowTests.InWindow(Width, Height, Checks);
    }

    private static void Checks()
    {
        using WorldShader shader = WorldShader.Load();
        using var world = new WorldRenderer(shader);
        var rt = new Runtime(new RuntimeOptions { Seed = 3, Input = new ScriptedInput() });
        GameContent.Register(rt);
        rt.LoadNow(GameScene.Name);
        rt.Frame(1f / 60f);
        Assert.True(GameContent.StartRun(rt));
        for (int i = 0; i < 600 && Engine.Camera.Main(rt.Scene)?.Owner.Name != "PlayerCamera"; i++)
        {
            rt.Frame(1f / 60f);
        }

        PlayerPoweUpsUGUI powerUps = rt.Scene.FindWithTag(Tags.Player)!.GetComponent<PlayerPoweUpsUGUI>()!;
        powerUps.ActivateState(PlayerPoweUpsUGUI.State.Invincible);
        rt.Frame(1f / 60f);
        Assert.True(powerUps.InvincibleParticles!.ActiveInHierarchy, "the shield's bubble shows");
        rt.App.SetQualityLevel(1);

        byte[] overMagenta = Over(rt, world, new Raylib_cs.Color(255, 0, 255, 255));
        Assert.True(world.LastRenderSize.Width < Width, "the level draws the world smaller than the window");
        byte[] overGreen = Over(rt, world, new Raylib_cs.Color(0, 255, 0, 255));
        int differing = 0;
        for (int i = 0; i < overMagenta.Length; i += 4)
        {
            if (Math.Abs(overMagenta[i] - overGreen[i]) + Math.Abs(overMagenta[i + 1] - overGreen[i + 1]) + Math.Abs(overMagenta[i + 2] - overGreen[i + 2]) > 6)
            {
                differing++;
            }
        }

        Assert.True(differing == 0, $"{differing} pixels show what the window held before");
    }

    /// <summary>The same frame of the world drawn into a window whose buffers both hold <paramref name="before"/>.</summary>
    private static byte[] Over(Runtime rt, WorldRenderer world, Raylib_cs.Color before)
    {
        for (int i = 0; i < 2; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(before);
            Raylib.EndDrawing();
        }

        Raylib.BeginDrawing();
        world.Draw(rt, Width, Height);
        return WindowTests.EndFrameWithPixels(null);
    }
}
