using Veltaro.Countries.Components;

namespace Veltaro.Buildings.Components;

/// <summary>
/// One drifting level text: placed on its plot button and moved each frame from the button towards
/// <see cref="distance"/> (scaled by the map's zoom); after 90 % of <see cref="time"/> it goes back to the pool.
/// </summary>
public sealed class UplevelTipsBar : Component
{
    public Text? infoText;
    public Vector2 distance = new(0, 120);
    public float time = 2f;
    public DeedButton? deedButton;
    public float timer;

    /// <summary>The plot button's world position.</summary>
    public Vector2 localPos
    {
        get
        {
            if (deedButton == null || !deedButton.IsAlive)
                return new Vector2(transform.position.X, transform.position.Y);
            Vector3 p = deedButton.transform.position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Where the tip ends: <see cref="localPos"/> plus <see cref="distance"/> times the map's scale.</summary>
    public Vector2 targetPos
    {
        get
        {
            Vector2 s = MapScale();
            return localPos + new Vector2(distance.X * s.X, distance.Y * s.Y);
        }
    }

    private static Vector2 MapScale()
    {
        CountryMap? map = CountryMap.Instance;
        if (map == null)
            return Vector2.One;
        Vector3 s = map.transform.localScale;
        return new Vector2(s.X, s.Y);
    }

    public void SetText(string text)
    {
        if (infoText != null)
            infoText.text = text;
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        float t = time > 0 ? timer / time : 1f;
        Vector2 p = Vector2.Lerp(localPos, targetPos, Math.Clamp(t, 0f, 1f));
        transform.position = new Vector3(p, transform.position.Z);
        if (t < 0.9f)
            return;
        timer = 0;
        gameObject.SetActive(false);
        UplevelTipsManager.Instance?.GiveBack(this);
    }
}
