using Farlane.Engine;
using Farlane.Game.Achievements;
using Farlane.Game.Score;
using Farlane.Game.Tests.Fixtures;

namespace Farlane.Game.Tests.Achievements;

/// <summary>
/// An achievement list with a check-mark image per title, and the adder wired to the runner's score keeper,
/// on the road fixture; or the same list alone in a fresh scene of a runtime (the next start of the game).
/// Behaviour errors are rethrown.
/// </summary>
internal sealed class AchievementSet
{
    public static readonly string[] FourTitles = { "Runner", "Marathon", "Collector", "Hoarder" };

    private AchievementSet(Scene scene, string[] titles, PlayerScoreUGUI? score)
    {
        SceneObject holder = scene.CreateObject("Achievements");
        List = holder.AddComponent<AchivementsUGUI>();
        foreach (string title in titles)
        {
            SceneObject mark = scene.CreateObject("CheckMark" + title, holder);
            Image image = mark.AddComponent<Image>();
            Marks.Add(image);
            List.achivements.Add(new Achivement(title, image));
        }

        if (score != null)
        {
            Adder = holder.AddComponent(new AchivementAdderUGUI { playerScore = score, achivementscript = List });
        }
    }

    public RoadFixture? Road { get; private set; }

    public AchivementsUGUI List { get; }

    public AchivementAdderUGUI? Adder { get; }

    public List<Image> Marks { get; } = new();

    /// <summary>The road with the list and the adder; the first frame (the starts) has run.</summary>
    public static AchievementSet OnRoad(params string[] titles)
    {
        AchievementSet? set = null;
        var road = new RoadFixture(f =>
        {
            f.Runtime.RethrowBehaviourErrors = true;
            set = new AchievementSet(f.Scene, titles.Length == 0 ? FourTitles : titles, f.Score);
        });
        set!.Road = road;
        road.Frames(1);
        return set;
    }

    /// <summary>The game started again: a fresh scene of the same runtime (its preferences kept) with this list; its starts have run.</summary>
    public static AchievementSet NextStart(Runtime runtime, params string[] titles)
    {
        runtime.RethrowBehaviourErrors = true;
        Scene scene = runtime.NewEmptyScene("next start");
        scene.BeginBuild();
        AchievementSet set;
        try
        {
            set = new AchievementSet(scene, titles.Length == 0 ? FourTitles : titles, null);
        }
        finally
        {
            scene.EndBuild();
        }

        new HeadlessHost(runtime).Run(1);
        return set;
    }

    /// <summary>The run's distance and coins as the score keeper holds them.</summary>
    public void SetRun(float distance, float coins)
    {
        RoadFixture f = Road!;
        f.Runtime.Shared.Set(new PlayerScoreUGUI.RunDistance { Value = distance });
        f.Score.CurrentPlayerCoin = coins;
    }

    /// <summary>Ids whose key holds 1.</summary>
    public List<int> Completed(PreferenceStore prefs)
    {
        var ids = new List<int>();
        for (int i = 0; i < List.achivements.Count; i++)
        {
            if (prefs.GetInt(List.achivements[i].Title + i) == 1)
            {
                ids.Add(i);
            }
        }

        return ids;
    }

    public bool[] Shown()
    {
        var shown = new bool[Marks.Count];
        for (int i = 0; i < Marks.Count; i++)
        {
            shown[i] = Marks[i].Owner.ActiveSelf;
        }

        return shown;
    }
}
