using Farlane.Engine;
using Farlane.Game.History;

namespace Farlane.Game.Menus;

/// <summary>
/// The main menu's Daily button: it starts the day's run (the scene loads again with the day's seed) and
/// names the day's best distance once the day's run was played, read again whenever the menu shows.
/// </summary>
public sealed class DailyButton : Behaviour
{
    public const string Label = "Daily run";

    public Button? Button;

    /// <summary>The label with the day's best: "Daily run: best 1234 m".</summary>
    public static string LabelFor(RunRecord? best) =>
        best == null ? Label : Label + ": best " + Farlane.Game.Common.TextNumbers.Format((int)MathF.Floor(best.Distance)) + " m";

    protected override void Awake()
    {
        Button?.OnClick.Add(Play);
    }

    protected override void OnEnable()
    {
        if (Button != null)
        {
            Button.Label = LabelFor(DailyRun.BestOfDay(Runtime, DateTime.UtcNow));
        }
    }

    private void Play() => DailyRun.Start(Runtime, DateTime.UtcNow);
}
