/*
 * Builds the guide overlay in code and hands it to the prefab registry as a factory, so
 * registering builds nothing until the factory is called. Each call makes a fresh canvas and adds
 * the widgets under it as siblings, then the dialog as a nested tree. References go into component
 * fields on the way, while the panel itself is given just its scene name. Sprites are ensured
 * first because the later steps look them up by name.
 */
namespace Veltaro.Guides.Components;

/// <summary>The guide overlay's template: the press surface, the frame, the ring, the catcher, the hand and the message box.</summary>
public static class GuideTemplates
{
    public const string PanelName = "GuidePanel";

    /// <summary>Registers the overlay; its showing routine waits for the map of <paramref name="countryScene"/>.</summary>
    public static void Register(string countryScene) => Prefabs.Register(PanelName, () => Build(countryScene).gameObject);

    public static GuidePanel Build(string countryScene = "")
    {
        GuideArt.EnsureSprites();
        GuidePanel panel;
        // The scope covers BuildDialog too and closes before the panel is returned, so the
        // components get their fields inside it.
        using (EngineCore.BeginBuild())
        {
            panel = UiKit.CanvasRoot<GuidePanel>(PanelName, null, DialogOrder.Guide, out Canvas canvas);
            panel.countryScene = countryScene;
            GameObject overlay = canvas.gameObject;

            RectTransform back = UiKit.Stretched(overlay, "Background");
            Image dim = back.gameObject.AddComponent<Image>();
            dim.color = new Color(0, 0, 0).WithAlpha(0.28f);
            GuideBackground background = back.gameObject.AddComponent<GuideBackground>();
            background.image = dim;
            background.relay = back.gameObject.AddComponent<GuideGestureRelay>();
            // The relay starts switched off; the background keeps the reference through which it
            // can be enabled.
            background.relay.enabled = false;

            RectTransform frame = UiKit.Box(overlay, "Areabox", new Vector2(100, 100));
            Image frameImage = frame.gameObject.AddComponent<Image>();
            frameImage.sprite = SpriteLibrary.Shared.Get(GuideArt.Frame);
            frameImage.type = ImageType.Sliced;
            // Frame, ring and hand take no raycasts, so a press over them can reach the catcher or
            // the background.
            frameImage.raycastTarget = false;
            frame.gameObject.AddComponent<GuideAreabox>().animateBreathing = false;

            RectTransform ring = UiKit.Box(overlay, "Cycle", new Vector2(200, 200));
            Image ringImage = ring.gameObject.AddComponent<Image>();
            ringImage.sprite = SpriteLibrary.Shared.Get(GuideArt.Ring);
            ringImage.raycastTarget = false;
            ring.gameObject.AddComponent<GuideCycle>().animateBreathing = true;

            RectTransform catcher = UiKit.Box(overlay, "Clicker", new Vector2(100, 100));
            Image catchImage = catcher.gameObject.AddComponent<Image>();
            // invisible, but it takes the press
            catchImage.color = Color.White.WithAlpha(0.01f);
            GuideClicker clicker = catcher.gameObject.AddComponent<GuideClicker>();
            clicker.image = catchImage;

            // The pivot is the middle of the top edge, so the hand hangs below its position: 48
            // units to each side and 96 down.
            RectTransform hand = UiKit.Box(overlay, "Finger", new Vector2(96, 96), anchor: new Vector2(0.5f, 0.5f), pivot: new Vector2(0.5f, 1f));
            Image handImage = hand.gameObject.AddComponent<Image>();
            handImage.sprite = SpriteLibrary.Shared.Get(GuideArt.Finger);
            handImage.raycastTarget = false;
            hand.gameObject.AddComponent<GuideFinger>();

            BuildDialog(overlay);
        }
        return panel;
    }

    private static void BuildDialog(GameObject overlay)
    {
        // Anchor and pivot are both bottom centre, so the dialog stands on the overlay's lower
        // edge and extra height goes upward.
        RectTransform root = UiKit.Box(overlay, "Dialog", new Vector2(720, GuideDialog.Height), Vector2.Zero, new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        GuideDialog d = root.gameObject.AddComponent<GuideDialog>();
        // The row hangs under this inner rectangle, so scaling or moving it carries the whole
        // content while the root keeps its place.
        RectTransform grow = UiKit.Stretched(root.gameObject, "AnimDialog");
        d.animDialog = grow;
        RectTransform row = UiKit.Stretched(grow.gameObject, "Row");
        // The speaker (170), the box (500) and the side padding (32) take 702 of the 720 units, so
        // widening either child needs a wider root.
        Layouts.Row(row.gameObject, 4, TextAnchor.MiddleCenter, new RectOffset(16, 16, 16, 24));
        d.msgboxRow = row;

        RectTransform speaker = UiKit.Box(row.gameObject, "Speaker", new Vector2(170, 170));
        Image portrait = speaker.gameObject.AddComponent<Image>();
        portrait.sprite = SpriteLibrary.Shared.Get(GuideArt.Speaker);
        portrait.preserveAspect = true;
        portrait.raycastTarget = false;
        // Replaces the name "Speaker" given above; a lookup by name has to use this one.
        portrait.gameObject.name = "imageSpeaker";
        d.imageSpeaker = portrait;

        // The card's face is looked up by name below; if no such child or image exists, the step
        // is skipped without an error.
        RectTransform box = UiKit.Card(row.gameObject, "Msgbox", new Vector2(500, 200));
        // a press on the box is a press on the overlay's background
        if (box.gameObject.Find("Background")?.GetComponent<Image>() is { } face)
            face.raycastTarget = false;
        d.msgbox = box;
        Text text = UiKit.Label(box.gameObject, "TextMsg", string.Empty, UiKit.BodySize, Palette.Text, TextAnchor.MiddleLeft);
        RectTransform textRect = text.rectTransform;
        textRect.Stretch();
        // With the box at 500 by 200, these insets leave the text 452 by 154.
        textRect.offsetMin = new Vector2(24, 30);
        textRect.offsetMax = new Vector2(-24, -16);
        text.raycastTarget = false;
        d.textMsg = text;

        RectTransform leftCorner = UiKit.Box(box.gameObject, "CornerLeft", new Vector2(36, 36), new Vector2(-30, 0), new Vector2(0, 0.5f));
        Image lc = leftCorner.gameObject.AddComponent<Image>();
        lc.sprite = SpriteLibrary.Shared.Get(GuideArt.Corner);
        lc.raycastTarget = false;
        d.msgboxCornerLeft.Add(leftCorner.gameObject);
        RectTransform rightCorner = UiKit.Box(box.gameObject, "CornerRight", new Vector2(36, 36), new Vector2(30, 0), new Vector2(1, 0.5f));
        Image rc = rightCorner.gameObject.AddComponent<Image>();
        rc.sprite = SpriteLibrary.Shared.Get(GuideArt.Corner);
        rc.raycastTarget = false;
        // The same sprite serves both sides; a half turn also puts it upside down, so art that
        // differs from top to bottom will not mirror exactly.
        rightCorner.localRotationZ = 180;
        d.msgboxCornerRight.Add(rightCorner.gameObject);

        // Anchored and pivoted at the bottom right, it stays 16 units inside the box's right edge
        // and spans 6 to 32 above its lower edge.
        RectTransform marker = UiKit.Box(box.gameObject, "Continue", new Vector2(200, 26), new Vector2(-16, 6), new Vector2(1, 0), new Vector2(1, 0));
        Text more = UiKit.Label(marker.gameObject, "Label", "Tap to continue", UiKit.CaptionSize - 2, Palette.TextSecondary, TextAnchor.MiddleRight, key: "guide.Continue");
        more.raycastTarget = false;
        d.objContinue = marker.gameObject;
        marker.gameObject.SetActive(false);
        // Root and marker are hidden separately: activating the dialog leaves "Continue" hidden
        // until objContinue is activated too.
        root.gameObject.SetActive(false);
    }
}
