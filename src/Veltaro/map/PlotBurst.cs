namespace Veltaro.Countries.Components;

/// <summary>A plot that opens bursts into sparks that fall apart around its button (one burst per unlock).</summary>
public sealed class PlotBurst : RunOnMessage<DeedUnlockMessage>
{
    public int amount = 16;
    public float radius = 150;
    public float seconds = 0.8f;

    public override bool RunMethod(DeedUnlockMessage message)
    {
        DeedButton? button = CountryMap.Instance?.GetDeedButton(message.deedId);
        if (button != null && button.gameObject.activeInHierarchy)
            Play(button.gameObject);
        return false;
    }

    /// <summary>A burst over <paramref name="over"/>; it removes itself when it has fallen apart.</summary>
    public WeiButEffect Play(GameObject over)
    {
        RectTransform root = UiKit.Box(over, "PlotBurst", new Vector2(4, 4));
        RectTransform spark = UiKit.Box(root.gameObject, "Spark", new Vector2(34, 34));
        Image img = spark.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get("effect_spark");
        img.raycastTarget = false;
        spark.gameObject.SetActive(false);
        WeiButEffect burst = root.gameObject.AddComponent<WeiButEffect>();
        burst.amount = amount;
        burst.explosionRadius = radius;
        burst.factor = seconds;
        burst.itemScale = 0.3f;
        burst.fallVector3 = new Vector3(40, 120, 0);
        burst.prefab = spark;
        burst.Play();
        return burst;
    }
}
