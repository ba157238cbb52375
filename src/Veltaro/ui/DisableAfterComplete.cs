namespace Veltaro.UI.Components;

/// <summary>
/// Finishes an effect object every time it is enabled: after its particles have played out (or a fixed delay) it
/// is hidden, or destroyed.
/// </summary>
public sealed class DisableAfterComplete : Component
{
    public enum CompleteType
    {
        DelaySeconds = 0,
        ParticleSystemComplete = 1,
    }

    /// <summary>The wait when the particles give none.</summary>
    public const float DefaultParticleDuration = 0.25f;

    public CompleteType completeType;
    public float delay;
    public bool destroyGameobject;

    protected override void OnEnable()
    {
        float wait = completeType == CompleteType.ParticleSystemComplete
            ? gameObject.GetParticleSystemsDuration(DefaultParticleDuration, true)
            : delay;
        if (completeType == CompleteType.ParticleSystemComplete && !(wait > 0))
            wait = DefaultParticleDuration;
        Invoke(Complete, wait);
    }

    private void Complete()
    {
        if (destroyGameobject)
            EngineCore.Destroy(gameObject);
        else
            gameObject.SetActive(false);
    }
}
