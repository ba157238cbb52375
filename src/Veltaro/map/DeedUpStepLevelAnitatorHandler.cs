using Veltaro.Buildings.Components;

namespace Veltaro.Countries.Components;

/// <summary>Ends a plot's level-step effect: called by the effect's animation, or after its time when there is none.</summary>
public sealed class DeedUpStepLevelAnitatorHandler : Component
{
    public DeedButton? deedButton;

    /// <summary>Seconds until the effect ends by itself (0: only the animation ends it).</summary>
    public float duration;

    private float _elapsed;

    protected override void OnEnable() => _elapsed = 0;

    protected override void Update()
    {
        if (duration <= 0)
            return;
        _elapsed += Time.deltaTime;
        if (_elapsed >= duration)
        {
            _elapsed = 0;
            OnUpStepLevelEnd("end");
        }
    }

    public void OnUpStepLevelEnd(string eventName)
    {
        if (deedButton != null && deedButton.IsAlive)
            deedButton.HandleUpStepLevelFinished();
    }
}
