using System.Text.Json;
using Farlane.Content;

namespace Farlane.Headless;

/// <summary>Writes the --report JSON: every field always present, null where the scene has no such figure.</summary>
public static class ReportWriter
{
    public static string ToJson(RunReport r)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", r.Scene);
            w.WriteNumber("frames", r.Frames);
            WriteOrNull(w, "runState", r.RunState);
            WriteOrNull(w, "runDistance", r.RunDistance);
            WriteOrNull(w, "score", r.Score);
            WriteOrNull(w, "coins", r.Coins);
            WriteOrNull(w, "liveTrackPieces", r.LiveTrackPieces);
            WriteOrNull(w, "largestRunnerCoordinate", r.LargestRunnerCoordinate);
            w.WriteNumber("deaths", r.Deaths);
            w.WriteStartArray("runs");
            foreach (RunSummary run in r.Runs)
            {
                w.WriteStartObject();
                w.WriteNumber("distance", run.Distance);
                w.WriteNumber("score", run.Score);
                w.WriteNumber("coins", run.Coins);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            WriteReplay(w, r.Replay);
            w.WriteStartArray("errors");
            foreach (string e in r.Errors)
            {
                w.WriteStringValue(e);
            }

            w.WriteEndArray();
            w.WriteStartArray("warnings");
            foreach (string e in r.Warnings)
            {
                w.WriteStringValue(e);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Writes next to the target and renames over it, so a reader never sees half a report. The temporary
    /// file has a short name of its own: a report whose name is at the system's limit is written too.
    /// </summary>
    public static void Write(RunReport report, string path) =>
        Engine.SafeFile.WriteSafely(path, System.Text.Encoding.UTF8.GetBytes(ToJson(report)), throughLink: false);

    /// <summary>The replay's figures exactly (not rounded), so that a match can be seen in the file.</summary>
    private static void WriteReplay(Utf8JsonWriter w, ReplayCheck? c)
    {
        if (c == null)
        {
            w.WriteNull("replay");
            return;
        }

        w.WriteStartObject("replay");
        w.WriteBoolean("matches", c.Matches);
        w.WriteNumber("framesRecorded", c.FramesRecorded);
        w.WriteNumber("framesPlayed", c.FramesPlayed);
        w.WriteBoolean("damaged", c.Damaged);
        WriteExact(w, "recordedDistance", c.RecordedDistance);
        WriteExact(w, "replayedDistance", c.ReplayedDistance);
        WriteExact(w, "recordedScore", c.RecordedScore);
        WriteExact(w, "replayedScore", c.ReplayedScore);
        WriteExact(w, "recordedCoins", c.RecordedCoins);
        WriteExact(w, "replayedCoins", c.ReplayedCoins);
        w.WriteEndObject();
    }

    private static void WriteExact(Utf8JsonWriter w, string name, float? v)
    {
        if (v is float f && float.IsFinite(f))
        {
            w.WriteNumber(name, f);
        }
        else
        {
            w.WriteNull(name);
        }
    }

    private static void WriteOrNull(Utf8JsonWriter w, string name, string? v)
    {
        if (v == null)
        {
            w.WriteNull(name);
        }
        else
        {
            w.WriteString(name, v);
        }
    }

    private static void WriteOrNull(Utf8JsonWriter w, string name, int? v)
    {
        if (v is int i)
        {
            w.WriteNumber(name, i);
        }
        else
        {
            w.WriteNull(name);
        }
    }

    private static void WriteOrNull(Utf8JsonWriter w, string name, float? v)
    {
        // JSON has no NaN or infinity; a broken figure shows as null rather than breaking the file.
        if (v is float f && float.IsFinite(f))
        {
            w.WriteNumber(name, MathF.Round(f, 3));
        }
        else
        {
            w.WriteNull(name);
        }
    }
}
