using Veltaro.Engine;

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

public static class TransformExtensions
{
    /// <summary>
    /// Destroys every child, last first. The engine removes them at the end of the frame, but they leave the
    /// transform at once (the child count is 0 on return) and are hidden as they go, so that for the rest of
    /// the frame they are neither updated nor drawn where they land, at the top of the scene.
    /// </summary>
    public static void DestroyChildren(this Transform transform)
    {
        GameObject go = transform.gameObject;
        int n = go.ChildCount;
        if (n == 0)
            return;
        var children = new GameObject[n];
        for (int i = n - 1; i >= 0; i--)
        {
            children[i] = go.GetChild(i);
            EngineCore.Destroy(children[i]);
        }
        foreach (GameObject child in children)
        {
            child.SetActive(false);
            child.SetParent(null);
        }
    }
}
