using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Game.Obstacles;

/// <summary>Fills a track piece from the level patterns: pattern rows through one seeder, follow-up rows through another.</summary>
public class LevelPopulator : Behaviour
{
    /// <summary>Start of the error written when a population fails; the failure's detail follows it.</summary>
    public const string PopulationError = "Check Level Maker for empty PatternSet or Levels, check for unassigned variable in Level Populator! ";

    public PointSets? pointset;
    public int xyGridpointsCount;
    public List<xyGrid> Grid = new();

    /// <summary>Seeder for the pattern rows (required).</summary>
    public TrackObstacle? LevelDesign;

    /// <summary>Seeder for the follow-up rows (optional).</summary>
    public TrackObstacle? Obstacles;

    private LevelMaker? lvlmaker;

    // Reused for every population of this piece.
    private readonly PointData _data = new();

    protected override void Start()
    {
        lvlmaker = FindLevelMaker();

        // Room for every point of the piece up front: the lists never grow while the piece is laid again and again.
        int cells = 0;
        List<xyGrid> rows = pointset?.Grid ?? Grid;
        for (int i = 0; i < rows.Count; i++)
        {
            cells += rows[i].points.Count;
        }

        _data.levelPoints.EnsureCapacity(cells);
        _data.obstaclePoints.EnsureCapacity(cells);
        _data.obstacleKinds.EnsureCapacity(cells);
        LevelDesign?.MakeRoom(cells);
        Obstacles?.MakeRoom(cells);
    }

    /// <summary>Fills the piece from the pattern stream. A failure is logged and ends the population; what was placed stays.</summary>
    public void PopulateObstacles()
    {
        try
        {
            if (lvlmaker == null || lvlmaker.IsDestroyed)
            {
                lvlmaker = FindLevelMaker();
            }

            if (lvlmaker == null)
            {
                throw new InvalidOperationException("no object tagged \"LevelMaker\" carries a LevelMaker");
            }

            if (pointset == null)
            {
                throw new InvalidOperationException($"'pointset' of the Level Populator on '{Owner.Name}' is not set");
            }

            _data.levelPoints.Clear();
            _data.obstaclePoints.Clear();
            _data.obstacleKinds.Clear();
            lvlmaker.PopulateLevel(pointset.Grid, _data);

            // Checked only now: the piece's rows are taken from the stream even when nothing can be placed on them.
            if (LevelDesign == null)
            {
                throw new InvalidOperationException($"'LevelDesign' of the Level Populator on '{Owner.Name}' is not set");
            }

            LevelDesign.UpdatePoints(_data.levelPoints);
            LevelDesign.seedobstacle();
            if (Obstacles != null)
            {
                Obstacles.UpdatePoints(_data.obstaclePoints, _data.obstacleKinds);
                Obstacles.seedobstacle();
            }
        }
        catch (Exception e)
        {
            Log.Error(PopulationError + e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            // The points belong to the piece's grid; holding them here past the call serves nothing.
            _data.levelPoints.Clear();
            _data.obstaclePoints.Clear();
            _data.obstacleKinds.Clear();
        }
    }

    /// <summary>Takes back what the two seeders placed.</summary>
    public void RecyleObstacles()
    {
        LevelDesign?.Recycle();
        Obstacles?.Recycle();
    }

    private LevelMaker? FindLevelMaker() => Scene.FindWithTag(Tags.LevelMaker)?.GetComponent<LevelMaker>();
}
