/*
 * Plays one run frame by frame until the four special events have been seen, the runner dies or
 * 6000 of distance is reached. Each frame finds the piece under the runner from its current
 * target's parent and checks it by name; a flag per event records that it happened. The asserts
 * after the loop name whichever event never came.
 */
using Farlane.Content.Track;
using Farlane.Engine;
using Farlane.Game.Runner;

namespace Farlane.Content.Tests;

public class SpecialPieceTests
{
    [Fact]
    public void TheBridgeSlowsTheRunnerTheVanDrivesItsRouteWalkersWalkAndAttackersThrow()
    {
        var run = new GameRun(1003);
        bool bridge = false, van = false, walker = false, spear = false;
        SceneObject? lastPiece = null;
        while ((!bridge || !van || !walker || !spear) && !run.Runner.dead && run.Distance < 6000f)
        {
            run.Host.Run(1);
            PlayerControls p = run.Runner;
            SceneObject? piece = p.Target?.Parent;
            // True only in the first frame on a piece. A frame without a piece resets the memory,
            // so coming back to the same piece counts as entering again.
            bool entered = piece != lastPiece;
            lastPiece = piece;
            if (piece == null)
            {
                continue;
            }

            // Distance travelled into the piece, measured along its own forward direction, so it
            // holds however the piece is turned in the world.
            float along = Vec3.Dot(p.Owner.Position - piece.Position, piece.Forward);
            if (piece.Name == "Bridge" && along > 20f)
            {
                Assert.True(p.isSpeedLimited, "the bridge limits the runner's speed");
                Assert.Equal(TrackTemplates.BridgeSpeed, p.LimitedSpeed);
                bridge = true;
            }

            if (piece.Name == "VanStraight" && entered)
            {
                // Restarted as the runner enters: at the start of its route, then on its way along it.
                SceneObject v = piece.FindDescendant("Van")!;
                // Allows a twentieth of a second of driving: at a speed of 10 the van may be 0.5
                // from its start.
                Assert.InRange(Vec3.Distance(v.Position, piece.TransformPoint(TrackTemplates.VanRoute[0])), 0f, TrackTemplates.VanSpeed / 20f);
                run.Host.RunSeconds(1f);
                Assert.InRange(Vec3.Distance(v.Position, piece.TransformPoint(TrackTemplates.VanRoute[0])), TrackTemplates.VanSpeed * 0.9f, TrackTemplates.VanSpeed * 1.1f);
                van = true;
            }

            if (piece.Name == "WalkerStraight")
            {
                SceneObject w = piece.FindDescendant("Walker")!;
                float from = Vec3.Dot(w.Position - piece.Position, piece.Forward);
                // The walker has come at least 1 nearer to the piece's origin than where it was
                // placed; once seen, the flag stays set.
                walker |= from < TrackTemplates.WalkerAt - 1f;
            }

            spear |= run.Runtime.Scene.Roots.Any(r => r.Name == "Spear");
        }

        Assert.True(bridge, "a bridge was crossed");
        Assert.True(van, "a van straight was entered");
        Assert.True(walker, "a walker came toward the runner");
        Assert.True(spear, "an attacker threw");
    }
}
