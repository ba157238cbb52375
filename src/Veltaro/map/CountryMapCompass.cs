namespace Veltaro.Countries.Components;

/// <summary>
/// The arrow at the screen edge that points, while the map is dragged, towards the plot or area the country can
/// afford to unlock next. It turns from the screen centre towards the target and glides there, kept inside a border.
/// </summary>
public sealed class CountryMapCompass : Singleton<CountryMapCompass>
{
    /// <summary>Degrees per radian.</summary>
    public const float Rad2Deg = 57.29578f;

    /// <summary>Glide speed: the share of the way covered per second of frame time.</summary>
    public const float GlideRate = 50f;

    /// <summary>The arrow's root, shown only while pointing.</summary>
    public GameObject? container;

    /// <summary>The part that turns (its art points down).</summary>
    public Transform? axis;

    public GameObject? areaIcon;
    public GameObject? deedIcon;
    public Vector2 areaOffset;
    public Vector2 deedOffset;

    /// <summary>Margins in screen pixels: left, right, bottom, top.</summary>
    public Vector4 border = new(80, 50, 200, 80);

    /// <summary>The screen point to glide to; zero means no target.</summary>
    public Vector3 targetPosition;

    protected override void Start() => Hide();

    public void Hide()
    {
        targetPosition = Vector3.Zero;
        container?.SetActive(false);
    }

    /// <summary>Points at a plot button (<paramref name="isArea"/> false) or an area marker (true).</summary>
    public void FaceTarget(Transform target, bool isArea)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (container == null || axis == null)
            return;
        container.SetActive(true);
        Vector2 offset = isArea ? areaOffset : deedOffset;
        Vector3 mapScale = CountryMap.Instance?.transform.localScale ?? Vector3.One;
        Vector3 p = target.position;
        targetPosition = new Vector3(p.X + offset.X * mapScale.X, p.Y + offset.Y * mapScale.Y, p.Z);
        float r = AngleTo(new Vector2(targetPosition.X, targetPosition.Y), new Vector2(Input.screenWidth * 0.5f, Input.screenHeight * 0.5f));
        axis.localRotationZ = r;
        if (deedIcon != null)
        {
            deedIcon.SetActive(!isArea);
            deedIcon.transform.localRotationZ = -r;
        }
        if (areaIcon != null)
        {
            areaIcon.SetActive(isArea);
            areaIcon.transform.localRotationZ = -r;
        }
    }

    /// <summary>
    /// The turn, in degrees, of a down-pointing arrow at <paramref name="centre"/> towards <paramref name="point"/>:
    /// 0 below, 90 to the right, -90 to the left, -180 above.
    /// </summary>
    public static float AngleTo(Vector2 point, Vector2 centre)
    {
        Vector2 v = point - centre;
        if (v.LengthSquared() <= 0)
            return 0;
        Vector2 n = Vector2.Normalize(v);
        float cos = Math.Clamp(Vector2.Dot(n, new Vector2(0, -1)), -1f, 1f);
        float a = MathF.Acos(cos) * Rad2Deg;
        return v.X > 0 ? a : -a;
    }

    protected override void Update()
    {
        if (targetPosition == Vector3.Zero)
            return;
        Vector2 corner = new(Input.screenWidth, Input.screenHeight);
        Vector3 now = transform.position;
        float t = MathF.Min(Time.deltaTime * GlideRate, 1f);
        Vector2 p = Vector2.Lerp(new Vector2(now.X, now.Y), new Vector2(targetPosition.X, targetPosition.Y), t);
        transform.position = new Vector3(Clamp(p, corner), 0);
    }

    /// <summary>A point kept inside the border of a screen whose top-right corner is <paramref name="corner"/>.</summary>
    public Vector2 Clamp(Vector2 p, Vector2 corner)
    {
        float x = MathF.Max(p.X, border.X);
        x = MathF.Min(x, corner.X - border.Y);
        float y = MathF.Max(p.Y, border.Z);
        y = MathF.Min(y, corner.Y - border.W);
        return new Vector2(x, y);
    }
}
