using Pellmoor.Util;

namespace Pellmoor.Core;

/// <summary>
/// The run's score: every ball a match pops is worth <see cref="cPOINTS_PER_BALL"/> (a bite that costs the
/// snake its tail is worth nothing). The points gather in the run data, which the game flow hands to the
/// profile at the game over and the results count up.
/// </summary>
public static class clRunScore
{
    public const int cPOINTS_PER_BALL = 10;

    /// <summary>Balls popped by a match (a triple, or the whole snake on the winning match).</summary>
    public static void BallsMatched(int balls)
    {
        if (balls <= 0) return;
        clGameData.pProperties.pPoints = Saturating.Add(clGameData.pProperties.pPoints, balls > int.MaxValue / cPOINTS_PER_BALL ? int.MaxValue : balls * cPOINTS_PER_BALL);
    }
}
