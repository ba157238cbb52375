namespace Veltaro.UI.Components;

/// <summary>Display helpers every panel uses: graying out, fitting icons, duration texts, hundredths and the screen scale.</summary>
public static class Utils
{
    /// <summary>The screen scale follows the height on screens at least as wide as 720:1280 (narrower ones: the width).</summary>
    public const float scalerMatchWidthOrHeight = 1.0f;

    /// <summary>The height the layouts are made for.</summary>
    public const float ReferenceHeight = 1280f;

    /// <summary>The width the layouts are made for.</summary>
    public const float ReferenceWidth = 720f;

    /// <summary>
    /// The scale of the screen's canvases: screen height / 1280, or screen width / 720 on a screen narrower than
    /// 720:1280, so that the layouts always fit whole.
    /// </summary>
    public static float ScreenScaler => MathF.Min(Input.screenHeight / ReferenceHeight, Input.screenWidth / ReferenceWidth);

    /// <summary>
    /// Hundredths of <paramref name="value"/>, by the economy's one rule (<see cref="EconomyMath.FloatValue100"/>):
    /// rounded half away from zero, so 0.125 gives 13 on a panel as in the model.
    /// </summary>
    public static long FloatValue100(float value) => EconomyMath.FloatValue100(value);

    /// <summary>Shows the sprite at its native size, scaled down so that its larger side is at most <paramref name="limit"/>.</summary>
    public static void LimitImage(Image image, Sprite? sprite, float limit)
    {
        if (image == null)
            return;
        if (image.sprite != null)
            image.sprite = null;
        image.sprite = sprite;
        image.SetNativeSize();
        RectTransform rt = image.rectTransform;
        rt.localScale = new Vector3(1, 1, rt.localScale.Z);
        RectF r = rt.rect;
        float m = MathF.Max(r.Width, r.Height);
        if (m > limit && m > 0)
        {
            float k = limit / m;
            rt.localScale = new Vector3(k, k, rt.localScale.Z);
        }
    }

    public static void SetGray(Button? button, bool gray) => SetGray(button?.gameObject, gray);

    public static void SetGray(Image? image, bool gray) => SetGray(image?.gameObject, gray);

    public static void SetGray(Text? text, bool gray) => SetGray(text?.gameObject, gray);

    /// <summary>Grays the object and everything under it (only the look changes), or restores it.</summary>
    public static void SetGray(GameObject? target, bool gray)
    {
        if (gray)
            SetGrayMaterials(target);
        else
            ClearGrayMaterials(target);
    }

    /// <summary>Gives every image and text under the target (inactive ones included) the gray look, except those marked to be left alone.</summary>
    public static void SetGrayMaterials(GameObject? target) => ApplyMaterials(target, ResManager.GetGrayMaterial(), ResManager.GetTextGrayMaterial());

    /// <summary>Takes the gray look off the same selection.</summary>
    public static void ClearGrayMaterials(GameObject? target) => ApplyMaterials(target, null, null);

    private static void ApplyMaterials(GameObject? target, UiMaterial? imageMaterial, UiMaterial? textMaterial)
    {
        if (target == null)
            return;
        foreach (Image image in target.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (!Ignored(image))
                image.material = imageMaterial;
        }
        foreach (Text text in target.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (!Ignored(text))
                text.material = textMaterial;
        }
    }

    private static bool Ignored(Component c) => c.GetComponent<GrayTarget>() is { isIgnore: true };

    /// <summary>A duration as hours and minutes through the localised texts; left-over seconds are dropped.</summary>
    public static string SecondsToHourMinutes(int seconds)
    {
        int m = seconds % 3600 / 60;
        if (seconds <= 0)
            return Feedback.Text("lbl.EmptyTime");
        if (seconds < 60)
            return Feedback.Text("lbl.Less1Minute");
        if (seconds < 3600)
            return Feedback.Format("lbl.Minutes", m);
        if (seconds % 3600 >= 60)
            return Feedback.Format("lbl.HourMinutes", seconds / 3600, m);
        return Feedback.Format("lbl.Hours", seconds / 3600);
    }
}
