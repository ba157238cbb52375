using System.Text;

namespace Veltaro;

/// <summary>
/// Progress milestones reported as named events. Every event goes to the analytics service and then to each
/// in-game subscriber; one subscriber's failure is logged and the others still hear it.
/// </summary>
public static class AnalyticsHelper
{
    public delegate void CustomEvent(string eventName, IReadOnlyDictionary<string, object> eventData);

    // one host's analytics: its service, its report filters and its subscribers
    private sealed class State
    {
        public readonly object HandlerGate = new();
        public CustomEvent[] Handlers = [];
        public IAnalyticsService Service = new LogAnalyticsService();
        public List<int>? Area;
        public List<int>? Deeds;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>The analytics service; the log sink unless another is set.</summary>
    public static IAnalyticsService Service { get => S.Service; set => S.Service = value; }

    /// <summary>Area ids whose unlock is reported; plot ids (of each country's first two areas) whose unlock is reported.</summary>
    public static List<int>? analyticsArea { get => S.Area; private set => S.Area = value; }
    public static List<int>? analyticsDeeds { get => S.Deeds; private set => S.Deeds = value; }

    /// <summary>Subscribers of every event (thread-safe to add and remove).</summary>
    public static event CustomEvent OnCustomEvent
    {
        add
        {
            State s = S;
            lock (s.HandlerGate)
                s.Handlers = [.. s.Handlers, value];
        }
        remove
        {
            State s = S;
            lock (s.HandlerGate)
            {
                int i = Array.LastIndexOf(s.Handlers, value);
                if (i >= 0)
                    s.Handlers = [.. s.Handlers[..i], .. s.Handlers[(i + 1)..]];
            }
        }
    }

    private static readonly Dictionary<string, object> NoData = new();

    /// <summary>Sends an event by name (with its data when it has any), then tells every subscriber.</summary>
    public static void LogCustomEvent(string eventName, IReadOnlyDictionary<string, object>? eventData = null)
    {
        IReadOnlyDictionary<string, object> data = eventData ?? NoData;
        State s = S;
        try
        {
            s.Service.Send(eventName, data);
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "Analytics service, event " + eventName);
        }
        CustomEvent[] handlers = Volatile.Read(ref s.Handlers);
        foreach (CustomEvent h in handlers)
        {
            try
            {
                h(eventName, data);
            }
            catch (Exception e)
            {
                GameDebug.LogException(e, "Analytics subscriber, event " + eventName);
            }
        }
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    public static void GameStarted(int coins) => LogCustomEvent("coin_balance", new Dictionary<string, object> { ["coins"] = coins });

    public static void ScienceUpLevel(int countryId, int scienceId, int newLevel, int spendCoins, bool factoryAffect)
    {
        if (newLevel == 1 && factoryAffect)
            LogCustomEvent("scienceUpLevel_" + Id(scienceId));
    }

    public static void UseProps(int countryId, int propsId, int spendCoins) =>
        LogCustomEvent("propsUse", new Dictionary<string, object> { ["propsId"] = propsId });

    public static void DeedUnlock(int countryId, int areaId, int deedId, int spendCoins)
    {
        InitAreaAndDeed();
        if (analyticsDeeds!.Contains(deedId))
            LogCustomEvent("deedUnlock_" + Id(deedId));
    }

    public static void AreaUnlock(int countryId, int areaId, int spendCoins)
    {
        InitAreaAndDeed();
        if (analyticsArea!.Contains(areaId))
            LogCustomEvent("areaUnlock_" + Id(areaId));
    }

    public static void CountryUnlock(int countryId) => LogCustomEvent("countryUnlock_" + Id(countryId));

    public static void LogGuideId(int guideId) => LogCustomEvent("guidefine_" + Id(guideId));

    public static void BountyTaskFine(int countryId, int bountyTaskId) => LogCustomEvent("bountyfine_" + Id(bountyTaskId));

    public static void TimedPrize(int countryId, int prizeId) => LogCustomEvent("timedprize_" + Id(prizeId));

    public static void Clicked(string buttonName) => LogCustomEvent(buttonName + "_button");

    /// <summary>A task's reward was collected: nothing is reported.</summary>
    public static void TaskFine(int countryId, int taskId) { }

    public static void DeleteOrder(int countryId, int orderId) =>
        LogCustomEvent("orderDelete", new Dictionary<string, object> { ["orderId"] = orderId });

    /// <summary>Sets the service's user id (a random install id when none is given, never a device identifier), then reports the login.</summary>
    public static void Login(string? userId)
    {
        Service.SetUserId(string.IsNullOrEmpty(userId) ? BundledResourceUpdater.InstallId() : userId);
        LogCustomEvent("LOGIN");
    }

    public static void AdvertRequestFailed(string advertId, string error) => Advert("AD_request_fail", advertId, error);
    public static void AdvertRequestSuccess(string advertId) => Advert("AD_request_success", advertId);
    public static void AdvertShouldShow(string advertId) => Advert("ad_shouldshow", advertId);
    public static void AdvertShowCall(string advertId) => Advert("AD_show_call", advertId);
    public static void AdvertShowSuccess(string advertId) => Advert("AD_show_success", advertId);
    public static void AdvertShowError(string advertId, string error) => Advert("ADS_SHOW_ERROR", advertId, error);
    public static void AdvertClosed(string advertId) => Advert("AD_show_close", advertId);
    public static void AdvertClicked(string advertId) => Advert("AD_play_click", advertId);
    public static void AdvertReward(string advertId) => Advert("AD_reward", advertId);

    private static void Advert(string name, string advertId, string? error = null)
    {
        var data = new Dictionary<string, object> { ["advertId"] = advertId };
        if (error != null)
            data["error"] = error;
        LogCustomEvent(name, data);
    }

    /// <summary>
    /// Builds the report filters once: every area of every country of the selected world (countries and areas in
    /// order), and the plots of each country's first two areas.
    /// </summary>
    private static void InitAreaAndDeed()
    {
        if (analyticsArea != null && analyticsDeeds != null)
            return;
        var areas = new List<int>();
        var deeds = new List<int>();
        try
        {
            World? world = Sample.ItemManager?.GetSelected<World>();
            foreach (Country country in world?.Countries ?? [])
            {
                IReadOnlyList<Area> list = country.Areas;
                for (int i = 0; i < list.Count; i++)
                {
                    areas.Add(list[i].sid);
                    if (i < 2)
                        deeds.AddRange(list[i].deedIds ?? []);
                }
            }
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "Analytics report filters");
        }
        analyticsArea = areas;
        analyticsDeeds = deeds;
    }

    /// <summary>Forgets the filters and subscribers (tests).</summary>
    internal static void Reset()
    {
        State s = S;
        s.Area = null;
        s.Deeds = null;
        lock (s.HandlerGate)
            s.Handlers = [];
        s.Service = new LogAnalyticsService();
    }
}
