using System.IO.Compression;
using System.Text;

namespace Farlane.Engine;

/// <summary>
/// One scene's run as it can be played again: what the runtime started it from (the scene, its seed, the
/// time, the preferences), every frame's time and input, and the figures the game noted at its end. On
/// disk: the four bytes "FLRP", the format version, then the rest compressed. A replay of another format
/// version is refused, never played wrong.
/// </summary>
public sealed class Replay
{
    /// <summary>
    /// The format this game writes. Anything that changes how a recorded run plays out must raise it, and an
    /// older format stays playable only where the change can be undone for it (format 1: the interface's
    /// first navigation rules, see <see cref="NavigationRules"/>). Format 3 adds the game's rules version
    /// (<see cref="Rules"/>).
    /// </summary>
    public const int FormatVersion = 3;

    /// <summary>The game's rules a replay of formats 1 and 2 was recorded under: those formats came before the rules were noted.</summary>
    public const int FirstRules = 1;

    /// <summary>The oldest format this game still plays exactly as it was recorded.</summary>
    public const int OldestPlayedVersion = 1;

    /// <summary>Whether this game plays replays of format <paramref name="version"/>.</summary>
    public static bool Plays(int version) => version >= OldestPlayedVersion && version <= FormatVersion;

    /// <summary>Far above a long run's few kilobytes a minute, far below what would stall the game.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>
    /// The most frames a replay may hold: a whole day of one scene at 120 frames a second, far beyond any
    /// run (and a window that draws 60). A file claiming more is damaged: played, it would keep a headless
    /// check busy for hours, and Watch for days.
    /// </summary>
    public const int MaxFrames = 24 * 60 * 60 * 120;

    /// <summary>
    /// Whether the frames are whole: null when they hold exactly <see cref="FrameCount"/> frames as a
    /// recorder writes them (at most <see cref="MaxFrames"/>), else why not, to follow the file's name. A
    /// replay is checked so before it plays: a cut or garbled one is refused, never played partly.
    /// </summary>
    public string? CheckFrames() =>
        FrameCount > MaxFrames ? $"is damaged (it claims {FrameCount} frames, more than the {MaxFrames} a replay may have)" : ReplayFrames.Check(FrameData, FrameCount, MaxFrames);

    private static ReadOnlySpan<byte> Magic => "FLRP"u8;

    public int SceneIndex { get; init; }

    public int Seed { get; init; }

    public string? SceneArgument { get; init; }

    public int StartFrame { get; init; }

    public float StartTime { get; init; }

    public float StartUnscaledTime { get; init; }

    public float TimeScale { get; init; } = 1f;

    public float FixedDeltaTime { get; init; } = 0.02f;

    public Vec3 Gravity { get; init; }

    public bool KeyboardNavigation { get; init; } = true;

    /// <summary>How the interface moved the focus when the run was recorded (<see cref="UiSystem.NavigationRules"/>).</summary>
    public int NavigationRules { get; init; } = UiSystem.CurrentNavigationRules;

    /// <summary>
    /// The version of the game's rules and content the run was recorded under (<see cref="Runtime.GameRules"/>).
    /// The engine plays any; the game refuses one of other rules, since its road would play to a different run.
    /// </summary>
    public int Rules { get; init; } = FirstRules;

    /// <summary>The preferences as the run started (sorted by key).</summary>
    public List<KeyValuePair<string, int>> Ints { get; } = new();

    public List<KeyValuePair<string, float>> Floats { get; } = new();

    /// <summary>Figures the game noted at the run's end (its distance, score, coins), to check a replay against.</summary>
    public List<KeyValuePair<string, float>> Facts { get; } = new();

    public int FrameCount { get; set; }

    /// <summary>The frames, packed (see <see cref="ReplayFrames"/>).</summary>
    public byte[] FrameData { get; set; } = Array.Empty<byte>();

    /// <summary>A figure noted at the run's end, or null.</summary>
    public float? Fact(string name)
    {
        foreach (KeyValuePair<string, float> f in Facts)
        {
            if (f.Key == name)
            {
                return f.Value;
            }
        }

        return null;
    }

    public void SetFact(string name, float value)
    {
        for (int i = 0; i < Facts.Count; i++)
        {
            if (Facts[i].Key == name)
            {
                Facts[i] = new KeyValuePair<string, float>(name, value);
                return;
            }
        }

        Facts.Add(new KeyValuePair<string, float>(name, value));
    }

    /// <summary>The start of the run without its frames and facts.</summary>
    internal Replay CopyStart()
    {
        var r = new Replay
        {
            SceneIndex = SceneIndex,
            Seed = Seed,
            SceneArgument = SceneArgument,
            StartFrame = StartFrame,
            StartTime = StartTime,
            StartUnscaledTime = StartUnscaledTime,
            TimeScale = TimeScale,
            FixedDeltaTime = FixedDeltaTime,
            Gravity = Gravity,
            KeyboardNavigation = KeyboardNavigation,
            NavigationRules = NavigationRules,
            Rules = Rules,
        };
        r.Ints.AddRange(Ints);
        r.Floats.AddRange(Floats);
        return r;
    }

    public byte[] ToBytes()
    {
        var file = new MemoryStream();
        file.Write(Magic);
        using (var head = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            head.Write(FormatVersion);
        }

        using (var deflate = new DeflateStream(file, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8))
        {
            w.Write(SceneIndex);
            w.Write(Seed);
            w.Write(SceneArgument != null);
            w.Write(SceneArgument ?? "");
            w.Write(StartFrame);
            w.Write(StartTime);
            w.Write(StartUnscaledTime);
            w.Write(TimeScale);
            w.Write(FixedDeltaTime);
            w.Write(Gravity.X);
            w.Write(Gravity.Y);
            w.Write(Gravity.Z);
            w.Write(KeyboardNavigation);
            w.Write(NavigationRules);
            w.Write(Rules);
            w.Write(Ints.Count);
            foreach (KeyValuePair<string, int> kv in Ints)
            {
                w.Write(kv.Key);
                w.Write(kv.Value);
            }

            WriteFloats(w, Floats);
            WriteFloats(w, Facts);
            w.Write(FrameCount);
            w.Write(FrameData.Length);
            w.Write(FrameData);
        }

        return file.ToArray();
    }

    /// <summary>Reads a replay file; null with the reason in <paramref name="error"/> when it is not one this game plays.</summary>
    public static Replay? Load(string path, out string? error)
    {
        byte[]? bytes = SafeFile.Read(path, out string? problem, MaxFileBytes);
        if (bytes == null)
        {
            error = $"the replay '{path}' cannot be read: {problem}";
            return null;
        }

        Replay? r = Parse(bytes, out error);
        if (r == null)
        {
            error = $"the replay '{path}' {error}";
        }

        return r;
    }

    /// <summary>The format version a replay file's bytes say they are of, or null when they are no replay at all.</summary>
    public static int? FormatOf(ReadOnlySpan<byte> bytes) =>
        bytes.Length < Magic.Length + 4 || !bytes[..Magic.Length].SequenceEqual(Magic) ? null : BitConverter.ToInt32(bytes.Slice(Magic.Length, 4));

    /// <summary>Reads a replay from its bytes; null with the reason (to follow the file's name) when it is not one this game plays.</summary>
    public static Replay? Parse(byte[] bytes, out string? error)
    {
        error = null;
        if (bytes.Length < Magic.Length + 4 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            error = "is not a replay file";
            return null;
        }

        int version = BitConverter.ToInt32(bytes, Magic.Length);
        if (!Plays(version))
        {
            error = $"is of replay format {version}; this version of the game plays formats {OldestPlayedVersion} to {FormatVersion} only, so it is not played";
            return null;
        }

        try
        {
            var payload = new MemoryStream(Inflate(bytes, Magic.Length + 4));
            using var r = new BinaryReader(payload, Encoding.UTF8);
            var replay = new Replay
            {
                SceneIndex = r.ReadInt32(),
                Seed = r.ReadInt32(),
                SceneArgument = ReadArgument(r),
                StartFrame = r.ReadInt32(),
                StartTime = r.ReadSingle(),
                StartUnscaledTime = r.ReadSingle(),
                TimeScale = r.ReadSingle(),
                FixedDeltaTime = r.ReadSingle(),
                Gravity = new Vec3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
                KeyboardNavigation = r.ReadBoolean(),

                // Format 1 came before the rules were kept: it was recorded under the first.
                NavigationRules = version >= 2 ? r.ReadInt32() : UiSystem.FirstNavigationRules,

                // Formats 1 and 2 came before the game's rules were noted: they were recorded under the first.
                Rules = version >= 3 ? r.ReadInt32() : FirstRules,
            };
            int ints = Count(r);
            for (int i = 0; i < ints; i++)
            {
                replay.Ints.Add(new KeyValuePair<string, int>(r.ReadString(), r.ReadInt32()));
            }

            ReadFloats(r, replay.Floats);
            ReadFloats(r, replay.Facts);
            replay.FrameCount = Count(r);
            int length = Count(r);
            replay.FrameData = r.ReadBytes(length);
            if (replay.FrameData.Length != length || payload.Position != payload.Length)
            {
                error = "is damaged (its frames are cut off or followed by more)";
                return null;
            }

            if (replay.SceneIndex < 0 || replay.StartFrame < 0 || !(replay.FixedDeltaTime > 0f) || !UiSystem.KnowsNavigationRules(replay.NavigationRules) || replay.Rules < FirstRules)
            {
                error = "is damaged (it starts from a state no game has)";
                return null;
            }

            return replay;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or FormatException)
        {
            error = $"is damaged ({e.Message})";
            return null;
        }
    }

    private static string? ReadArgument(BinaryReader r)
    {
        bool has = r.ReadBoolean();
        string text = r.ReadString();
        return has ? text : null;
    }

    /// <summary>The compressed part, refused once it grows past <see cref="MaxFileBytes"/> (a small file may unpack to a huge one).</summary>
    private static byte[] Inflate(byte[] bytes, int offset)
    {
        using var deflate = new DeflateStream(new MemoryStream(bytes, offset, bytes.Length - offset), CompressionMode.Decompress);
        var into = new MemoryStream();
        byte[] chunk = new byte[64 * 1024];
        int n;
        while ((n = deflate.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (into.Length + n > MaxFileBytes)
            {
                throw new InvalidDataException($"it unpacks to more than {MaxFileBytes} bytes");
            }

            into.Write(chunk, 0, n);
        }

        return into.ToArray();
    }

    private static int Count(BinaryReader r)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > MaxFileBytes)
        {
            throw new InvalidDataException($"a count of {n}");
        }

        return n;
    }

    private static void WriteFloats(BinaryWriter w, List<KeyValuePair<string, float>> list)
    {
        w.Write(list.Count);
        foreach (KeyValuePair<string, float> kv in list)
        {
            w.Write(kv.Key);
            w.Write(kv.Value);
        }
    }

    private static void ReadFloats(BinaryReader r, List<KeyValuePair<string, float>> into)
    {
        int n = Count(r);
        for (int i = 0; i < n; i++)
        {
            into.Add(new KeyValuePair<string, float>(r.ReadString(), r.ReadSingle()));
        }
    }
}
