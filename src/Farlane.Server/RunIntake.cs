using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using Farlane.Engine;
using Farlane.Game.History;
using Farlane.Headless;
using Farlane.Server.Storage;
using Farlane.Headless.Online;

namespace Farlane.Server;

/// <summary>
/// The checks a submission gets before it is queued, all cheap and none of them playing the run: the size,
/// the key and its signature, the replay's format through the game's own reader (so a replay this game would
/// not play is refused here too), what it unpacks to, its frame count, the figures it claims, a daily run's
/// day and seed, and the display name. Playing the replay back is the worker's (<see cref="VerificationWorker"/>).
/// </summary>
public sealed class RunIntake
{
    private readonly ServerSettings _settings;
    private readonly TimeProvider _time;

    public RunIntake(ServerSettings settings, TimeProvider time)
    {
        _settings = settings;
        _time = time;
    }

    /// <summary>A submission that passed, ready to queue, or the refusal.</summary>
    public RunSubmission? Check(SubmissionRequest request, PlayerKey key, out Refusal? refusal)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(key);
        refusal = null;
        byte[] file;
        byte[] signature;
        try
        {
            file = Convert.FromBase64String(request.Replay ?? "");
            signature = Convert.FromBase64String(request.Signature ?? "");
        }
        catch (FormatException)
        {
            refusal = Bad("the replay and the signature must be base64");
            return null;
        }

        if (file.Length == 0)
        {
            refusal = Bad("the submission holds no replay");
            return null;
        }

        if (file.Length > _settings.MaxReplayBytes)
        {
            refusal = new Refusal(StatusCodes.Status413PayloadTooLarge, $"the replay is {file.Length} bytes, more than the {_settings.MaxReplayBytes} a run may keep");
            return null;
        }

        string? name = string.IsNullOrEmpty(request.Name) ? null : request.Name;
        if (!key.Verifies(PlayerKey.SignedBytes(file, name), signature))
        {
            refusal = new Refusal(StatusCodes.Status403Forbidden, "the signature is not this key's over this replay");
            return null;
        }

        if (name != null && DisplayName.Check(name) is string badName)
        {
            refusal = Bad(badName);
            return null;
        }

        // Before the game's reader unpacks it (up to its own larger cap): a small file that unpacks to a great deal stops here.
        if (UnpackedSize(file) > _settings.MaxUnpackedBytes)
        {
            refusal = Bad($"the replay unpacks to more than {_settings.MaxUnpackedBytes} bytes");
            return null;
        }

        Replay? replay = Replay.Parse(file, out string? parseError);
        if (replay == null)
        {
            refusal = Bad($"the replay {parseError}");
            return null;
        }

        if (replay.FrameCount > _settings.MaxFrames)
        {
            refusal = Bad($"the replay has {replay.FrameCount} frames, more than the {_settings.MaxFrames} a run may have");
            return null;
        }

        if (replay.Fact(RunHistoryKeeper.DistanceFact) is not float distance || replay.Fact(RunHistoryKeeper.ScoreFact) is not float score
            || replay.Fact(RunHistoryKeeper.CoinsFact) is not float coins || !float.IsFinite(distance) || !float.IsFinite(score) || !float.IsFinite(coins))
        {
            refusal = Bad("the replay claims no distance, score and coins (it was not kept at the end of a run)");
            return null;
        }

        string? day = null;
        if (replay.SceneArgument != null && replay.SceneArgument.StartsWith(DailyRun.ArgumentPrefix, StringComparison.Ordinal))
        {
            day = DailyRun.DayOf(replay.SceneArgument);
            if (day == null)
            {
                refusal = Bad("the replay is of a daily run with no day");
                return null;
            }

            if (replay.Seed != DailyRun.Seed(day))
            {
                refusal = Bad($"the replay's seed is not the daily run's seed of {day}");
                return null;
            }

            string? closed = DayRefusal(day);
            if (closed != null)
            {
                refusal = Bad(closed);
                return null;
            }
        }

        return new RunSubmission
        {
            PlayerId = key.Id,
            PublicKey = key.Text,
            Name = name,
            Replay = file,
            RunHash = RunHash(replay),
            Day = day,
            Autoplay = replay.Fact(GameSession.AutoplayFact) is float a && a != 0f,
            ClaimedDistance = distance,
            ClaimedScore = score,
            ClaimedCoins = coins,
            Frames = replay.FrameCount,
            SubmittedAt = _time.GetUtcNow().ToUnixTimeMilliseconds(),
        };
    }

    /// <summary>
    /// What makes the run: its scene, seed, starting state and every frame, and nothing the file says about it
    /// (its claimed figures, how it was compressed). A run sent again, however its file was redone, is the same.
    /// </summary>
    public static string RunHash(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(replay.SceneIndex);
            w.Write(replay.Seed);
            w.Write(replay.SceneArgument ?? "\0");
            w.Write(replay.StartFrame);
            w.Write(replay.StartTime);
            w.Write(replay.StartUnscaledTime);
            w.Write(replay.TimeScale);
            w.Write(replay.FixedDeltaTime);
            w.Write(replay.Gravity.X);
            w.Write(replay.Gravity.Y);
            w.Write(replay.Gravity.Z);
            w.Write(replay.KeyboardNavigation);
            w.Write(replay.NavigationRules);
            foreach (KeyValuePair<string, int> kv in replay.Ints)
            {
                w.Write(kv.Key);
                w.Write(kv.Value);
            }

            foreach (KeyValuePair<string, float> kv in replay.Floats)
            {
                w.Write(kv.Key);
                w.Write(kv.Value);
            }

            w.Write(replay.FrameCount);
            w.Write(replay.FrameData.Length);
        }

        hash.AppendData(buffer.ToArray());
        hash.AppendData(replay.FrameData);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>Null when a daily run of <paramref name="day"/> may be sent now; else why not.</summary>
    private string? DayRefusal(string day)
    {
        DateTime today = _time.GetUtcNow().UtcDateTime.Date;
        DateTime of = DateTime.ParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal).Date;
        if (of > today)
        {
            return $"the replay is of the daily run of {day}, a day that has not come yet";
        }

        return (today - of).TotalDays > _settings.DailyGraceDays ? $"the daily run of {day} is closed" : null;
    }

    /// <summary>What the replay's compressed part unpacks to, read only up to the limit and one chunk (0 when it is no deflate stream).</summary>
    private long UnpackedSize(byte[] file)
    {
        int offset = 8;
        if (file.Length < offset)
        {
            return 0;
        }

        try
        {
            using var deflate = new DeflateStream(new MemoryStream(file, offset, file.Length - offset), CompressionMode.Decompress);
            byte[] chunk = new byte[16 * 1024];
            long total = 0;
            int n;
            while ((n = deflate.Read(chunk, 0, chunk.Length)) > 0)
            {
                total += n;
                if (total > _settings.MaxUnpackedBytes)
                {
                    break;
                }
            }

            return total;
        }
        catch (InvalidDataException)
        {
            // Not the server's to word: the game's reader says what is wrong with it.
            return 0;
        }
    }

    private static Refusal Bad(string reason) => new(StatusCodes.Status400BadRequest, reason);
}
