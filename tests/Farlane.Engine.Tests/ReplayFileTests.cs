using System.Buffers.Binary;
using System.IO.Compression;

namespace Farlane.Engine.Tests;

/// <summary>
/// A replay file as others may hand it over: of another format, with counts no recorder writes, starting
/// from a state no game has, unpacking to a flood, its frames cut off, garbled or claiming millions. Each is
/// refused with a reason, never thrown, never played partly; what a recorder writes round-trips whole.
/// </summary>
public class ReplayFileTests
{
    // Where the header's fields lie in the unpacked part of a replay with no scene argument, preferences or facts.
    private const int SceneAt = 0;
    private const int StartFrameAt = 10;
    private const int FixedDeltaAt = 26;
    private const int RulesAt = 43;
    private const int GameRulesAt = 47;
    private const int IntsAt = 51;
    private const int FloatsAt = 55;
    private const int FactsAt = 59;
    private const int FrameCountAt = 63;
    private const int LengthAt = 67;

    /// <summary>A run of three frames: a frame time, a key, then a repeat of two.</summary>
    private static Replay Small() => new() { Seed = 4, FrameCount = 4, FrameData = new byte[] { 1, 0x89, 0x88, 0x88, 0x3c, 2, 1, 0, 1, 0, 0, 0, 0x80, 2 } };

    /// <summary>The file of <paramref name="replay"/> with the 32-bit field at <paramref name="at"/> of its unpacked part set to <paramref name="value"/>.</summary>
    private static byte[] Patched(Replay replay, int at, int value, int version = Replay.FormatVersion)
    {
        byte[] file = replay.ToBytes();
        byte[] payload;
        using (var inflate = new DeflateStream(new MemoryStream(file, 8, file.Length - 8), CompressionMode.Decompress))
        using (var into = new MemoryStream())
        {
            inflate.CopyTo(into);
            payload = into.ToArray();
        }

        if (at >= 0)
        {
            BinaryPrimitives.WriteInt32LittleEndian(payload.AsSpan(at), value);
        }

        return Pack(payload, version);
    }

    private static byte[] Pack(byte[] payload, int version)
    {
        var packed = new MemoryStream();
        packed.Write("FLRP"u8);
        packed.Write(BitConverter.GetBytes(version));
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(payload);
        }

        return packed.ToArray();
    }

    [Fact]
    public void WhatARecorderWritesReadsBackWhole()
    {
        foreach (string? argument in new[] { null, "", "2026-12-23" })
        {
            var replay = new Replay
            {
                SceneIndex = 1, Seed = -7, SceneArgument = argument, StartFrame = 5, StartTime = 1.5f, StartUnscaledTime = 2.5f,
                TimeScale = 0.5f, FixedDeltaTime = 0.01f, Gravity = new Vec3(0, -9.5f, 1), KeyboardNavigation = false,
                FrameCount = Small().FrameCount, FrameData = Small().FrameData,
            };
            replay.Ints.Add(new("Coins", 12));
            replay.Floats.Add(new("Music", 0.25f));
            replay.SetFact("distance", 99.5f);

            Replay? back = Replay.Parse(replay.ToBytes(), out string? error);

            Assert.True(back != null, error);
            Assert.Equal(argument, back.SceneArgument);
            Assert.Equal((1, -7, 5, 1.5f, 2.5f, 0.5f, 0.01f, new Vec3(0, -9.5f, 1), false), (back.SceneIndex, back.Seed, back.StartFrame, back.StartTime, back.StartUnscaledTime, back.TimeScale, back.FixedDeltaTime, back.Gravity, back.KeyboardNavigation));
            Assert.Equal(replay.Ints, back.Ints);
            Assert.Equal(replay.Floats, back.Floats);
            Assert.Equal(99.5f, back.Fact("distance"));
            Assert.Equal(replay.FrameData, back.FrameData);
            Assert.Null(back.CheckFrames());
        }
    }

    /// <summary>Every field a damaged or crafted header can get wrong: one line saying so, no throw.</summary>
    [Theory]
    [InlineData(-1, 0, 0, "is of replay format 0")]
    [InlineData(-1, 0, 4, "is of replay format 4; this version of the game plays formats 1 to 3 only")]
    [InlineData(IntsAt, -1, 3, "is damaged (a count of -1)")]
    [InlineData(FloatsAt, -5, 3, "is damaged (a count of -5)")]
    [InlineData(FactsAt, int.MinValue, 3, "is damaged")]
    [InlineData(FrameCountAt, -1, 3, "is damaged (a count of -1)")]
    [InlineData(LengthAt, -1, 3, "is damaged (a count of -1)")]
    [InlineData(LengthAt, 3, 3, "followed by more")]
    [InlineData(LengthAt, 400, 3, "cut off")]
    [InlineData(IntsAt, 1000, 3, "is damaged")]
    [InlineData(SceneAt, -2, 3, "starts from a state no game has")]
    [InlineData(StartFrameAt, -1, 3, "starts from a state no game has")]
    [InlineData(FixedDeltaAt, 0, 3, "starts from a state no game has")]
    [InlineData(FixedDeltaAt, 0x7FC00000, 3, "starts from a state no game has")]
    [InlineData(RulesAt, 77, 3, "starts from a state no game has")]
    [InlineData(GameRulesAt, 0, 3, "starts from a state no game has")]
    public void AHeaderNoRecorderWritesIsRefusedWithItsReason(int at, int value, int version, string reason)
    {
        Replay? read = Replay.Parse(Patched(Small(), at, value, version), out string? error);

        Assert.Null(read);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>A few kilobytes that unpack past the file limit stop at the limit.</summary>
    [Fact]
    public void AFileThatUnpacksToAFloodIsRefused()
    {
        byte[] flood = Pack(new byte[Replay.MaxFileBytes + 1], Replay.FormatVersion);
        Assert.True(flood.Length < 1024 * 1024);

        Assert.Null(Replay.Parse(flood, out string? error));
        Assert.Contains($"it unpacks to more than {Replay.MaxFileBytes} bytes", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Frames read through before a replay plays: cut anywhere, garbled, or claiming more frames than they
    /// hold or than any run has, they are refused; the sound ones pass.
    /// </summary>
    [Theory]
    [InlineData("sound", null)]
    [InlineData("count one more", "not the 5 it says")]
    [InlineData("count one less", "not the 3 it says")]
    [InlineData("no frames", "not the 4 it says")]
    [InlineData("unknown flags", "a frame no recorder writes")]
    [InlineData("zero flags", "a frame no recorder writes")]
    [InlineData("empty repeat", "a run of 0 repeated frames")]
    [InlineData("millions", "more than the")]
    [InlineData("claims millions", "more than the")]
    [InlineData("nan time", "a frame time that is no time")]
    [InlineData("phaseless touch", "a touch in no phase")]
    [InlineData("endless number", "more than 64 bits")]
    public void FramesAreCheckedWholeBeforeAReplayPlays(string kind, string? reason)
    {
        Replay r = Small();
        byte[] d = r.FrameData;
        (int count, byte[] data) = kind switch
        {
            "count one more" => (5, d),
            "count one less" => (3, d),
            "no frames" => (4, Array.Empty<byte>()),
            "unknown flags" => (4, [0x81, .. d]),
            "zero flags" => (4, [0, .. d]),
            "empty repeat" => (4, [.. d, 0x80, 0]),
            // 256 bytes of repeats, each of two million frames, as a crafted file had.
            "millions" => (int.MaxValue, Enumerable.Repeat(new byte[] { 0x80, 0x80, 0x89, 0x7A }, 64).SelectMany(b => b).ToArray()),
            "claims millions" => (Replay.MaxFrames + 1, d),
            "nan time" => (1, [1, 0, 0, 0xC0, 0x7F]),
            "phaseless touch" => (1, [4, 1, 0, 9, 0, 0, 0, 0, 0, 0, 0, 0]),
            "endless number" => (1, [2, .. Enumerable.Repeat((byte)0xFF, 11)]),
            _ => (4, d),
        };
        var replay = new Replay { FrameCount = count, FrameData = data };

        string? error = replay.CheckFrames();

        if (reason == null)
        {
            Assert.Null(error);
            return;
        }

        Assert.NotNull(error);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>A real recording cut at any byte of its frames is refused as a whole: it never plays part way.</summary>
    [Fact]
    public void ARecordingCutAnywhereIsRefused()
    {
        Replay whole = Record();
        Assert.Null(whole.CheckFrames());
        for (int cut = 0; cut < whole.FrameData.Length; cut++)
        {
            var part = new Replay { FrameCount = whole.FrameCount, FrameData = whole.FrameData[..cut] };
            Assert.NotNull(part.CheckFrames());
        }

        // And a player refuses it at its start, with the reason.
        var rt = new Runtime();
        rt.Scenes.Add(new SceneDefinition("empty", _ => { }));
        var cutOff = new Replay { FrameCount = whole.FrameCount, FrameData = whole.FrameData[..^1] };
        Assert.False(new ReplayPlayer(rt, cutOff).Begin(out string? refused));
        Assert.Contains("is damaged", refused, StringComparison.Ordinal);
    }

    /// <summary>
    /// What the recorder keeps plays back as it was: a tilt that changes on one axis only, a long run of
    /// frames with many touches that outgrows the first buffer.
    /// </summary>
    [Fact]
    public void ARecordingPlaysBackEveryAxisAndOutgrowsItsFirstBuffer()
    {
        var input = new ScriptedInput();
        var rt = new Runtime(new RuntimeOptions { Input = input, Seed = 1 });
        rt.Scenes.Add(new SceneDefinition("empty", _ => { }));
        rt.Recorder = new ReplayRecorder();
        rt.LoadNow(0);
        const int Frames = 3000;
        var tilts = new List<Vec3>();
        for (int i = 0; i < Frames; i++)
        {
            // One axis at a time, so a frame whose tilt changed only in Y or Z must still be written.
            var tilt = new Vec3(i / 3 % 2, i / 3 % 3 == 1 ? 0.5f : 0f, i % 7 == 0 ? -1f : 0f);
            int frame = i;
            input.At(0, s =>
            {
                s.Acceleration = tilt;
                // Many fingers with the largest numbers: each frame takes near the most room a frame of touches can.
                for (int f = 0; f < 30; f++)
                {
                    s.Touches.Add(new Touch(int.MaxValue - f, TouchPhase.Moved, new Vec2(frame, f)));
                }
            });
            tilts.Add(tilt);
            rt.Frame(1f / 60f);
        }

        Replay replay = rt.Recorder.Take();
        Assert.True(rt.Recorder.Bytes > 64 * 1024, $"{rt.Recorder.Bytes} bytes never outgrew the first buffer");
        Replay? back = Replay.Parse(replay.ToBytes(), out string? error);
        Assert.True(back != null, error);
        Assert.Null(back.CheckFrames());

        var playback = new Runtime();
        playback.Scenes.Add(new SceneDefinition("empty", _ => { }));
        var player = new ReplayPlayer(playback, back);
        Assert.True(player.Begin(out error), error);
        var snapshot = new InputSnapshot();
        for (int i = 0; i < Frames; i++)
        {
            player.Poll(snapshot, i);
            Assert.Equal(tilts[i], snapshot.Acceleration);
            Assert.Equal(30, snapshot.Touches.Count);
            Assert.Equal((int.MaxValue - 29, new Vec2(i, 29)), (snapshot.Touches[29].FingerId, snapshot.Touches[29].Position));
        }

        Assert.True(player.Done);
        Assert.False(player.Damaged);
    }

    private static Replay Record()
    {
        var input = new ScriptedInput();
        var rt = new Runtime(new RuntimeOptions { Input = input, Seed = 1 });
        rt.Scenes.Add(new SceneDefinition("empty", _ => { }));
        rt.Recorder = new ReplayRecorder();
        rt.LoadNow(0);
        input.Press(Key.DownArrow, 2).Click(new Vec2(10, 20), 5).Touch(TouchPhase.Began, new Vec2(3, 4), 8);
        for (int i = 0; i < 40; i++)
        {
            rt.Frame(i % 5 == 0 ? 1f / 30f : 1f / 60f);
        }

        return rt.Recorder.Take();
    }
}
