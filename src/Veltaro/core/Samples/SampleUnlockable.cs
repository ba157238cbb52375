namespace Veltaro;

/// <summary>
/// A sample the player unlocks (countries, areas, plots). The unlock flag is saved under its "IsU" key unless the
/// sample is configured to start unlocked.
/// </summary>
public abstract class SampleUnlockable : Sample
{
    /// <summary>Configured: unlocked from the start.</summary>
    public bool _startUnlocked;

    private bool _isUnlocked;

    public virtual bool StartUnlocked
    {
        get => _startUnlocked;
        set => _startUnlocked = value;
    }

    /// <summary>
    /// The unlock flag. Setting it stores the flag (memory only, not for start-unlocked samples) and calls
    /// <see cref="OnUnlocked"/> when it goes from false to true.
    /// </summary>
    public bool IsUnlocked
    {
        get => _isUnlocked;
        set
        {
            bool was = _isUnlocked;
            _isUnlocked = value;
            if (!StartUnlocked)
                SetPrefsBool("IsU", value);
            if (!was && value)
                OnUnlocked();
        }
    }

    /// <summary>
    /// Called when the sample becomes unlocked. The flag starts false at every launch, so this also runs during
    /// the set-up of every sample that is already unlocked: overrides must tolerate being called at each start.
    /// </summary>
    public virtual void OnUnlocked() { }

    public override void Init()
    {
        if (StartUnlocked)
            IsUnlocked = true;
        else
            IsUnlocked = GetPrefsBool("IsU", false);
    }

    public override void UpdatePlayerPrefs() { }
}
