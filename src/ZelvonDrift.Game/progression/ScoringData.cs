/*
 * Holds tuning values for scoring, several of which CarScoreController reads through GameBalance
 * as it runs.
 */
using ZelvonTools;

namespace ZelvonDrift.Progression;

/// <summary>Drift, cone and donut scoring constants.</summary>
[Serializable]
public class ScoringData
{
    public float hitPenaltyTimeout = 0.5f;
    public float donutScorePerSecond = 500f;
    public float donutMultiplierIncrementPerRotation = 0.5f;
    public MinMaxInt scorePerSecond = new(20, 100);
    public int coneNearMissScore = 25000;
    public float scoreTimeout = 2f;
    /// <summary>
    /// Added per stage: stage 3 earns 0.1 * 3 + 1 = 1.3 times the base rate.
    /// </summary>
    public float perStageIncrementMultiplier = 0.1f;
    public float stageIncrementTime = 1.5f;
}
