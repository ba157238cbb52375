using Veltaro.Rage.Components;

namespace Veltaro.Adverts.Components;

/// <summary>
/// Whether a rewarded advert of one kind is ready, for an offer that shows only while one is: asked when the offer
/// starts, again every <see cref="RageBarRules.ReadyCheckSeconds"/> while none is ready, and again once the advert
/// was used. One question is out at a time.
/// </summary>
public sealed class AdvertReadiness
{
    private readonly AdvertType _type;
    private bool _asking;

    /// <summary>The last answer (false while none came, and when there is no advert service).</summary>
    public bool IsReady;

    /// <summary>Seconds since the last question while no advert is ready.</summary>
    public float SinceAsked;

    public AdvertReadiness(AdvertType type) => _type = type;

    /// <summary>Asks the advert service, unless a question is out; without a service the answer is not ready.</summary>
    public void Ask()
    {
        if (_asking)
            return;
        if (!GameAdvert.IsAvailable)
        {
            IsReady = false;
            return;
        }
        _asking = true;
        GameAdvert.CheckIsReady(_type, ready =>
        {
            _asking = false;
            IsReady = ready;
        });
    }

    /// <summary>One frame: asks again when the interval has passed without an advert ready.</summary>
    public void Step(float dt)
    {
        if (RageBarRules.StepReadiness(ref SinceAsked, IsReady, dt))
            Ask();
    }

    /// <summary>The advert was watched: it is gone, so ask at once whether another is ready.</summary>
    public void Used()
    {
        IsReady = false;
        SinceAsked = 0;
        Ask();
    }
}
