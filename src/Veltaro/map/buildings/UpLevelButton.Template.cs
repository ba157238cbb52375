using Veltaro.Countries.Components;

namespace Veltaro.Buildings.Components;

/// <summary>The level-up button's template.</summary>
public sealed partial class UpLevelButton
{
    // ---- template ----

    /// <summary>
    /// Builds the round level-up button: an orange face with an up arrow, the step badge (one per configured step)
    /// and the price; a gold star face for the star raise; and the marker that shows over the last levelled plot.
    /// </summary>
    public static UpLevelButton Build(GameObject? parent = null, float size = 96)
    {
        UpLevelButton button;
        using (EngineCore.BeginBuild())
        {
            RectTransform root = UiObject.Create("UpLevelButton", parent).Rect();
            root.sizeDelta = new Vector2(size, size);
            Image hit = root.gameObject.AddComponent<Image>();
            hit.sprite = SpriteLibrary.Shared.Get("circle");
            hit.color = Color.White.WithAlpha(0f);
            Button b = root.gameObject.AddComponent<Button>();
            b.targetGraphic = hit;
            button = root.gameObject.AddComponent<UpLevelButton>();
            var scale = root.gameObject.AddComponent<ScaleButton>();
            button.scaleButton = scale;

            // both faces shrink together while pressed
            RectTransform faces = UiKit.Box(root.gameObject, "Faces", new Vector2(size, size));
            scale.zoom = faces;

            // level-up face
            RectTransform level = UiKit.Shape(faces.gameObject, "UpLevel", new Vector2(size, size), "circle", Palette.Primary).Rect();
            Text arrow = UiKit.Label(level.gameObject, "Arrow", "+", (int)(size * 0.5f), UiKit.TextOnDark);
            arrow.rectTransform.offsetMin = new Vector2(0, size * 0.28f);
            button.Rectlevel = arrow.rectTransform;
            // the guide's hand points at the arrow, beside the price under it
            arrow.gameObject.AddComponent<Veltaro.Guides.Components.GuideChildTarget>();
            Text cost = UiKit.Label(level.gameObject, "Cost", string.Empty, UiKit.CaptionSize - 2, UiKit.TextOnDark);
            cost.rectTransform.offsetMax = new Vector2(0, -size * 0.58f);
            cost.resizeTextForBestFit = true;
            // the map is drawn zoomed out to about 0.8: 20 keeps the price at the smallest readable size there
            cost.resizeTextMinSize = UiKit.CaptionSize - 2;
            cost.resizeTextMaxSize = UiKit.CaptionSize;
            button.costText = cost;
            int[] steps = Steps;
            var decorations = new GameObject?[steps.Length];
            for (int i = 0; i < steps.Length; i++)
            {
                RectTransform badge = UiKit.Box(level.gameObject, "Step_" + i, new Vector2(size * 0.62f, size * 0.36f),
                    new Vector2(size * 0.4f, size * 0.4f));
                LayoutOverlap.Declare(badge.gameObject); // the step badge sits on the button's corner
                Image pill = badge.gameObject.AddComponent<Image>();
                pill.color = Palette.Secondary;
                pill.cornerRadius = size * 0.15f;
                pill.raycastTarget = false;
                Text label = UiKit.Label(badge.gameObject, "Label", steps[i] == 0 ? "MAX" : "x" + steps[i].ToString(System.Globalization.CultureInfo.InvariantCulture),
                    UiKit.CaptionSize, UiKit.TextOnDark);
                if (steps[i] == 0)
                {
                    var loc = label.gameObject.AddComponent<LocaliseText>();
                    loc.textComponent = label;
                    loc._key = "buildingui.UplevelMax";
                }
                badge.gameObject.SetActive(i == 0);
                decorations[i] = badge.gameObject;
            }
            button.uplevelSpriteObjects = decorations;
            button.upleveloObject = level.gameObject;

            // star-up face
            RectTransform star = UiKit.Shape(faces.gameObject, "UpStar", new Vector2(size, size), "circle", Palette.Tech).Rect();
            RectTransform starIcon = UiKit.Box(star.gameObject, "Star", new Vector2(size * 0.56f, size * 0.56f), new Vector2(0, size * 0.1f));
            Image si = starIcon.gameObject.AddComponent<Image>();
            si.sprite = SpriteLibrary.Shared.Get("star");
            si.raycastTarget = false;
            Text starCost = UiKit.Label(star.gameObject, "Cost", string.Empty, UiKit.CaptionSize - 2, UiKit.TextOnDark);
            starCost.rectTransform.offsetMax = new Vector2(0, -size * 0.62f);
            starCost.resizeTextForBestFit = true;
            starCost.resizeTextMinSize = UiKit.CaptionSize - 2; // readable on the zoomed-out map, as the price
            starCost.resizeTextMaxSize = UiKit.CaptionSize;
            button.starCostText = starCost;
            star.gameObject.SetActive(false);
            button.upStaroObject = star.gameObject;

            // the marker over the last levelled plot
            button.upleveRT = UiKit.Glow(root.gameObject, "UpLevelMarker", new Vector2(size * 1.6f, size * 1.6f), Palette.Gold.WithAlpha(0.7f), behind: true).gameObject;
        }
        return button;
    }
}
