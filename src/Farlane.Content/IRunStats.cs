namespace Farlane.Content;

/// <summary>
/// What a scene tells the run report about its run. A behaviour of the scene implements it; null means
/// the scene has no such thing.
/// </summary>
public interface IRunStats
{
    string? RunState { get; }

    float? RunDistance { get; }

    int? Score { get; }

    int? Coins { get; }

    int? LiveTrackPieces { get; }
}
