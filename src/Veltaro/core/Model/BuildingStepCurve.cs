namespace Veltaro;

/// <summary>The step curve of a factory: the level milestones, each applying from its level to the next step's.</summary>
public sealed class BuildingStepCurve : Sample
{
    public BuildingStep[] points = [];

    public override string IdentifierBasePrefs => "BSTE";

    /// <summary>The step with the greatest level at or below the level (the first of equal levels); null when every step lies above.</summary>
    public BuildingStep? GetMultiplier(int level)
    {
        BuildingStep? best = null;
        foreach (BuildingStep s in points)
        {
            if (s.level <= level && (best == null || s.level > best.level))
                best = s;
        }
        return best;
    }

    /// <summary>No step lies above the level.</summary>
    public bool IsLastStep(int level)
    {
        foreach (BuildingStep s in points)
        {
            if (s.level > level)
                return false;
        }
        return true;
    }

    /// <summary>The steps with min &lt; level ≤ max, in curve order: the milestones a level-up from min to max passes.</summary>
    public List<BuildingStep> GetBuildingStepFromMinToMaxLevel(int min, int max)
    {
        var list = new List<BuildingStep>();
        foreach (BuildingStep s in points)
        {
            if (s.level > min && s.level <= max)
                list.Add(s);
        }
        return list;
    }

    public override void OnLoad()
    {
        if (points.Length == 0)
            GameDebug.LogError(this + " has no steps");
    }
}
