namespace Veltaro.Countries.Components;

/// <summary>Samples the map's zoom four times a second for decorations that scale with it.</summary>
public sealed class CountryMapZoomer : Singleton<CountryMapZoomer>
{
    public const float Period = 0.25f;

    public ScrollRect? scrollRect;
    public Vector2 localScaler = Vector2.One;
    public float timer;

    protected override void GameSetup() => scrollRect ??= GetComponent<ScrollRect>();

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer <= Period)
            return;
        timer = 0;
        RectTransform? content = scrollRect?.content;
        if (content != null)
            localScaler = new Vector2(content.localScale.X, content.localScale.Y);
    }
}
