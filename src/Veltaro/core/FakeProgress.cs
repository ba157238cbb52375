namespace Veltaro;

/// <summary>Fake progress of the loading screens: steady steps with a random spurt every sixth frame, wrapping at 1.</summary>
public struct FakeProgress
{
    public float progress;

    /// <summary>One step of size <paramref name="step"/>; returns the value to show.</summary>
    public float Step(float step, Random random)
    {
        progress += Time.frameCount % 6 == 0 ? step * (1 + 3 * (float)random.NextDouble()) : step;
        if (progress < 1)
            return progress;
        progress = 0;
        return 1;
    }
}
