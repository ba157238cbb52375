namespace Veltaro.Countries.Components;

/// <summary>
/// The fog over the map: its children, named by area sid, are shown while their area is unlocked (they reveal the
/// area's ground); the children of <see cref="clouds"/>, named the same way, are shown while it is still locked.
/// </summary>
public sealed class FogOfWar : Singleton<FogOfWar>
{
    public const float Period = 1.5f;

    /// <summary>Optional: the layer of clouds drawn over locked areas.</summary>
    public GameObject? clouds;

    public readonly Dictionary<string, GameObject> masks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _clouds = new(StringComparer.Ordinal);
    public float timer = 2f;

    protected override void GameSetup()
    {
        masks.Clear();
        foreach (GameObject child in gameObject.Children)
            masks[child.name] = child;
        _clouds.Clear();
        if (clouds != null)
        {
            foreach (GameObject child in clouds.Children)
                _clouds[child.name] = child;
        }
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer <= Period)
            return;
        timer = 0;
        Country? c = CountryMap.Instance?.country;
        if (c != null)
            Refresh(c);
    }

    // the areas' names, made once: the refresh runs every period
    private readonly Dictionary<int, string> _names = new();

    public void Refresh(Country? country)
    {
        if (country == null)
            return;
        IReadOnlyList<Area> areas = country.Areas; // by index: a loop over the list view boxes an enumerator
        for (int i = 0; i < areas.Count; i++)
        {
            Area a = areas[i];
            if (!_names.TryGetValue(a.sid, out string? name))
                _names[a.sid] = name = a.sid.ToString(CultureInfo.InvariantCulture);
            bool open = a.IsUnlocked;
            if (masks.TryGetValue(name, out GameObject? mask) && mask.IsAlive && mask.activeSelf != open)
                mask.SetActive(open);
            if (_clouds.TryGetValue(name, out GameObject? cloud) && cloud.IsAlive && cloud.activeSelf == open)
                cloud.SetActive(!open);
        }
    }
}
