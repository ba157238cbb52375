namespace Veltaro;

public static class SceneObjectExtensions
{
    /// <summary>
    /// Seconds one play of the particle effect under <paramref name="target"/> takes: the largest start delay
    /// plus longest start lifetime over its particle systems (inactive ones too with
    /// <paramref name="includeInactive"/>); <paramref name="defValue"/> when there are none or that is not above 0.
    /// </summary>
    public static float GetParticleSystemsDuration(this GameObject? target, float defValue, bool includeInactive)
    {
        if (target == null || !target.IsAlive)
            return defValue;
        float longest = 0;
        foreach (ParticleSystem ps in target.GetComponentsInChildren<ParticleSystem>(includeInactive))
        {
            float d = ps.startDelay + ps.startLifetime.Largest;
            if (float.IsFinite(d) && d > longest)
                longest = d;
        }
        return longest > 0 ? longest : defValue;
    }

    public static float GetParticleSystemsDuration(this Component target, float defValue, bool includeInactive) =>
        GetParticleSystemsDuration(target.IsAlive ? target.gameObject : null, defValue, includeInactive);
}
