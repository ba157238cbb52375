namespace Veltaro;

/// <summary>Where a tree's study stands: none, running (an advert may still shorten it), running (no more adverts).</summary>
public enum ScienceState
{
    idle = 0,
    waitQuicken = 1,
    studying = 2,
}
