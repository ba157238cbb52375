/*
 * Builds a one-screen demonstration of the widget toolkit entirely in code, with fixed sample data
 * in place of game state. Starting it registers a scene builder under a name and loads that scene;
 * the builder then makes the canvas, a backdrop and five sections from top to bottom. The sections
 * are composed from small helpers that create an anchored rectangle and put an image, text or
 * button on it. Widgets that have to change later are stored in fields of a driver component on
 * the canvas object, so that component must exist before the sections that fill it. Sizes and
 * offsets are pixels measured from anchors with y pointing up, so distances down from the top edge
 * are negative.
 */
using System.Globalization;
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Desktop;

/// <summary>
/// A showcase of the widget toolkit (buttons, texts, a scroll list, a slider, fills, greyed states), used to
/// check the look in a window or a screenshot: <c>--ui-sample</c>.
/// </summary>
internal static class UiSample
{
    public const string SceneName = "UiSample";

    private static readonly Color Header = Color.Hex("#3F51B5");
    private static readonly Color Card = Color.White;
    /// <summary>
    /// Black at alpha 51 of 255, which is 20 percent, so whatever lies behind a shadow still shows
    /// through.
    /// </summary>
    private static readonly Color Shadow = new(0, 0, 0, 51);
    private static readonly Color Primary = Color.Hex("#FF9800");
    private static readonly Color Secondary = Color.Hex("#42A5F5");
    private static readonly Color Refusal = Color.Hex("#E53935");
    private static readonly Color Success = Color.Hex("#43A047");
    private static readonly Color Gold = Color.Hex("#FFC107");
    private static readonly Color GoldEdge = Color.Hex("#FF8F00");
    private static readonly Color Tech = Color.Hex("#7E57C2");
    private static readonly Color Contracts = Color.Hex("#26A69A");
    private static readonly Color Ink = Color.Hex("#263238");
    private static readonly Color InkSoft = Color.Hex("#607D8B");
    private static readonly Color Track = Color.Hex("#ECEFF1");
    private static readonly Color Sky = Color.Hex("#7EC8E3");

    /// <summary>
    /// Passes the builder as a delegate under the scene's name, so registering creates no widgets
    /// by itself.
    /// </summary>
    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Start()
    {
        // The name has to be known to the scene manager before the load below asks for it.
        Register();
        SceneManager.LoadScene(SceneName);
    }

    private static void Build()
    {
        EngineCore.ClearColor = Color.Hex("#4FA3D1");
        Canvas canvas = UiObject.Create<Canvas>("Canvas");
        GameObject root = canvas.gameObject;
        // Added before any section is built, because the sections store their labels, buttons and
        // ring in its fields.
        var driver = root.AddComponent<UiSampleDriver>();

        // Sky backdrop over the upper half, land below.
        Image sky = Panel(root, "Sky", new Vector2(0, 0.45f), Vector2.One, Vector2.Zero, Vector2.Zero, Sky);
        // The backdrop is decoration only, so it is kept from taking pointer input; the land below
        // is treated the same way. The two meet at 45 percent of the height, so the split follows
        // the window's size.
        sky.raycastTarget = false;
        Panel(root, "Land", Vector2.Zero, new Vector2(1, 0.45f), Vector2.Zero, Vector2.Zero, Color.Hex("#8BC34A")).raycastTarget = false;

        BuildHeader(root, driver);
        BuildButtonsCard(root, driver);
        BuildListCard(root);
        BuildControlsCard(root, driver);
        BuildFooter(root);
    }

    // ---- sections ----

    private static void BuildHeader(GameObject root, UiSampleDriver driver)
    {
        // Anchored along the whole top edge and reaching 104 px down, which leaves a 24 px gap
        // before the first card at 128.
        Image bar = Panel(root, "Header", new Vector2(0, 1), Vector2.One, new Vector2(0, -104), Vector2.Zero, Header);
        Label(bar.gameObject, "Title", "Veltaro", 40, Color.White, TextAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(24, 0), new Vector2(0, 0));

        // Money chip: gold coin with an outline, the amount and the income per second.
        Image chip = Panel(bar.gameObject, "Money", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-284, -30), new Vector2(-24, 30), new Color(0, 0, 0, 60), 30);
        Coin(chip.gameObject, new Vector2(30, 0), 44);
        // The left inset of 62 clears the coin, which is 44 px wide around x = 30 and so ends at
        // 52.
        driver.money = Label(chip.gameObject, "Amount", "1.5K", 30, Color.White, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(62, 0), new Vector2(-8, 0));
        Label(chip.gameObject, "Income", "+12/s", 22, Color.Hex("#FFE082"), TextAnchor.MiddleRight, Vector2.Zero, Vector2.One, new Vector2(0, 0), new Vector2(-16, 0));
    }

    /// <summary>
    /// Stacks a caption, a row of four buttons and a note inside one card. The card is 262 px high:
    /// the row covers 76 to 156 px from its top, and the note takes what is left from 172 down to
    /// 24 px above the bottom edge.
    /// </summary>
    private static void BuildButtonsCard(GameObject root, UiSampleDriver driver)
    {
        RectTransform card = CardAt(root, "Actions", top: 128, height: 262);
        Label(card.gameObject, "Caption", "Actions", 30, Ink, TextAnchor.UpperLeft, new Vector2(0, 1), Vector2.One, new Vector2(24, -60), new Vector2(-24, -18));

        RectTransform row = Rect(card.gameObject, "Buttons", new Vector2(0, 1), Vector2.One, new Vector2(24, -156), new Vector2(-24, -76));
        // The group sizes the buttons, sharing the row's width and filling its 80 px height, which
        // is why the buttons can be created with empty rectangles.
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 16;
        h.childControlWidth = true;
        h.childControlHeight = true;
        h.childForceExpandWidth = true;
        h.childForceExpandHeight = true;
        // No listener is attached to this button here; the driver receives the button itself,
        // while the next two report through the driver's note.
        driver.build = ActionButton(row.gameObject, "Build", Primary);
        ActionButton(row.gameObject, "Info", Secondary).onClick.AddListener(() => driver.Note("Info: a factory turns inputs into products."));
        ActionButton(row.gameObject, "Sell", Refusal).onClick.AddListener(() => driver.Note("Not enough stock to sell."));
        Button locked = ActionButton(row.gameObject, "Locked", Primary);
        // Greyed only after the button is complete, so that its caption is included.
        Grey(locked.gameObject);

        driver.note = Label(card.gameObject, "Note",
            "Tap Build to earn coins. Grey buttons are locked until their module opens; long lines wrap to the card's width.",
            26, Ink, TextAnchor.UpperLeft, Vector2.Zero, new Vector2(1, 1), new Vector2(24, 24), new Vector2(-24, -172));
        driver.note.lineSpacing = 1.15f;
    }

    private static void BuildListCard(GameObject root)
    {
        RectTransform card = CardAt(root, "Factories", top: 414, height: 462);
        Label(card.gameObject, "Caption", "Factories", 30, Ink, TextAnchor.UpperLeft, new Vector2(0, 1), Vector2.One, new Vector2(24, -60), new Vector2(-24, -18));

        RectTransform view = Rect(card.gameObject, "View", Vector2.Zero, Vector2.One, new Vector2(16, 16), new Vector2(-16, -72));
        view.gameObject.AddComponent<Image>().color = Track;
        view.GetComponent<Image>()!.cornerRadius = 10;
        // Clips the rows to the view, since the content is taller: 12 rows of 96, 11 gaps of 10
        // and 20 of padding make 1282 px, against a view of 462 - 16 - 72 = 374 px.
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;

        RectTransform content = Rect(view.gameObject, "Content", new Vector2(0, 1), Vector2.One, new Vector2(0, -100), Vector2.Zero);
        // Replaces the centred pivot from the helper. With the pivot on the top edge, the content
        // stays attached to the top of the view and grows downwards when the fitter changes its
        // height.
        content.pivot = new Vector2(0.5f, 1);
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(10, 10, 10, 10);
        v.spacing = 10;
        v.childControlWidth = true;
        v.childForceExpandWidth = true;
        // Derives the height from the rows, so the 100 px given at creation is only a starting
        // value and adding a row needs no new figure here.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;

        string[] names = ["Farm", "Mill", "Bakery", "Dairy", "Sawmill", "Workshop", "Quarry", "Brickworks", "Mine", "Smelter", "Forge", "Harbour"];
        // Paired with the names by index. The loop runs over the names, so a name added without a
        // colour would index past the end of this array.
        Color[] hues = [Success, Primary, Gold, Secondary, Color.Hex("#8D6E63"), Tech, InkSoft, Refusal, Color.Hex("#546E7A"), GoldEdge, Color.Hex("#6D4C41"), Contracts];
        for (int i = 0; i < names.Length; i++)
            ListRow(content.gameObject, i, names[i], hues[i]);
    }

    /// <summary>
    /// Builds one row: a round icon with the name's first letter on the left, name above level in
    /// the middle, and a progress bar on the right. The texts stop 150 px from the right edge, 14
    /// px short of the track that starts at 136.
    /// </summary>
    private static void ListRow(GameObject content, int i, string name, Color hue)
    {
        // Only the 96 px height counts here; the zero width is replaced by the list's layout
        // group, which controls the width of its children.
        RectTransform row = Rect(content, "bar_" + i, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 96));
        Image bg = row.gameObject.AddComponent<Image>();
        bg.cornerRadius = 12;
        row.gameObject.AddComponent<Button>();
        // With twelve rows, indexes 9 to 11 (Smelter, Forge and Harbour) are locked. The open rows
        // read from Level 3 at index 0 to Level 19 at index 8.
        bool locked = i >= 9;

        // A 68 px square with a radius of 34, which makes it a circle.
        Image icon = Panel(row.gameObject, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, -34), new Vector2(82, 34), hue, 34);
        icon.raycastTarget = false;
        Label(icon.gameObject, "Glyph", name[..1], 32, Color.White, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

        Label(row.gameObject, "Name", name, 26, Ink, TextAnchor.LowerLeft, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(98, 2), new Vector2(-150, -10));
        Label(row.gameObject, "Level", locked ? "Locked" : "Level " + (3 + i * 2).ToString(CultureInfo.InvariantCulture), 22, InkSoft, TextAnchor.UpperLeft,
            new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(98, 6), new Vector2(-150, -4));

        // Production progress: a rounded track with a horizontal fill.
        Image track = Panel(row.gameObject, "Track", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-136, -10), new Vector2(-20, 10), Track, 10);
        Image fill = Panel(track.gameObject, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, i % 3 == 2 ? Primary : Success, 10);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        // Spreads the bars between 0.2 and 0.9 without random numbers, so each run looks the same.
        // Row 0 gives 0.2; row 1 gives 37 % 10 = 7, so 0.2 + 0.7 * 7 / 9, about 0.74; row 7 gives
        // 9 and reaches 0.9. Rows 10 and 11 repeat the values of rows 0 and 1.
        fill.fillAmount = 0.2f + 0.7f * ((i * 37) % 10) / 9f;
        if (locked)
            Grey(row.gameObject);
    }

    /// <summary>
    /// Splits the card at 62 percent of its width: the slider and its label keep to the left part,
    /// with the counters beneath them, and the ring is centred at 81 percent, the middle of the
    /// right part.
    /// </summary>
    private static void BuildControlsCard(GameObject root, UiSampleDriver driver)
    {
        RectTransform card = CardAt(root, "Controls", top: 902, height: 226);

        // Left: a slider with its value.
        driver.volumeLabel = Label(card.gameObject, "Volume", "Volume 75%", 26, Ink, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(0.62f, 1), new Vector2(24, -64), new Vector2(0, -24));
        RectTransform bar = Rect(card.gameObject, "Slider", new Vector2(0, 0.5f), new Vector2(0.62f, 0.5f), new Vector2(24, -30), new Vector2(0, -6));
        Image trackImg = bar.gameObject.AddComponent<Image>();
        trackImg.color = Track;
        trackImg.cornerRadius = 12;
        Image fill = Panel(bar.gameObject, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Secondary, 12);
        fill.raycastTarget = false;
        // Inset by 14 px at both ends, which keeps the handle's travel inside the rounded ends of
        // the bar.
        RectTransform area = Rect(bar.gameObject, "Handle Area", Vector2.Zero, Vector2.One, new Vector2(14, 0), new Vector2(-14, 0));
        // Extends 10 px above and below the 24 px bar, so the handle is 44 px high.
        Image handle = Panel(area.gameObject, "Handle", Vector2.Zero, Vector2.One, new Vector2(-20, -10), new Vector2(20, 10), Color.White, 20);
        Panel(handle.gameObject, "Dot", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-12, -12), new Vector2(12, 12), Secondary, 12).raycastTarget = false;
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.Rect();
        slider.handleRect = handle.Rect();
        slider.targetGraphic = handle;
        // Set before the listener is added, so this assignment does not reach it; the label is
        // therefore created with the matching text, Volume 75%.
        slider.value = 0.75f;
        // Turns the slider's fraction into a whole percentage, for example 0.333 into 33. The
        // label is looked up through the driver at each change, so the field must stay filled
        // while the slider is in use.
        slider.onValueChanged.AddListener(v => driver.volumeLabel!.text = "Volume " + ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%");

        // Three small counters under the slider: tech points, contracts, a grey locked one.
        Counter(card.gameObject, 0, Tech, "T", "24");
        Counter(card.gameObject, 1, Contracts, "C", "3");
        Grey(Counter(card.gameObject, 2, Gold, "$", "0"));

        // Right: a production ring filled radially, with its share in the middle.
        RectTransform ringBox = Rect(card.gameObject, "Ring", new Vector2(0.81f, 0.5f), new Vector2(0.81f, 0.5f), new Vector2(-84, -84), new Vector2(84, 84));
        // One white sprite serves both images: the back one tints it as the full track, the front
        // one shows a part of it in green.
        Sprite ring = RingSprite();
        var back = ringBox.gameObject.AddComponent<Image>();
        back.sprite = ring;
        back.color = Track;
        Image front = Panel(ringBox.gameObject, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Success);
        front.sprite = ring;
        front.type = ImageType.Filled;
        front.fillMethod = FillMethod.Radial360;
        front.fillOrigin = (int)Origin360.Top;
        // The share is written twice, here as 0.68 and in the label below as 68%, so a change to
        // one needs the other. The fill starts at the top of the ring.
        front.fillAmount = 0.68f;
        driver.ring = front;
        // Equal offsets at both corners move the text without resizing it: 12 px up here and 20 px
        // down for the caption, so the two do not overlap at the centre.
        driver.ringLabel = Label(ringBox.gameObject, "Share", "68%", 30, Ink, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(0, 12), new Vector2(0, 12));
        Label(ringBox.gameObject, "Caption", "output", 20, InkSoft, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(0, -20), new Vector2(0, -20));
    }

    /// <summary>
    /// Makes a 116 px wide box with a round icon and an amount, and returns it so that the caller
    /// can grey it as a whole.
    /// </summary>
    private static GameObject Counter(GameObject card, int index, Color hue, string glyph, string amount)
    {
        // A step of 128 px leaves 12 px between boxes: index 0 covers 24 to 140 and index 1 starts
        // at 152.
        float x = 24 + index * 128;
        RectTransform box = Rect(card, "Counter" + index, Vector2.Zero, Vector2.Zero, new Vector2(x, 20), new Vector2(x + 116, 64));
        Image dot = Panel(box.gameObject, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -20), new Vector2(40, 20), hue, 20);
        Label(dot.gameObject, "Glyph", glyph, 22, Color.White, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Label(box.gameObject, "Amount", amount, 30, Ink, TextAnchor.MiddleLeft, Vector2.Zero, Vector2.One, new Vector2(50, 0), Vector2.Zero);
        return box.gameObject;
    }

    private static void BuildFooter(GameObject root)
    {
        // Created before the bar and 4 px taller (128 against 124), so just a thin strip of it
        // shows above the bar.
        Panel(root, "FooterShadow", Vector2.Zero, new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 128), Shadow).raycastTarget = false;
        Image bar = Panel(root, "Footer", Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 124), Card);
        var h = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.padding = new RectOffset(12, 12, 12, 10);
        h.childControlWidth = true;
        h.childControlHeight = true;
        h.childForceExpandWidth = true;
        h.childForceExpandHeight = true;
        (string Name, Color Hue)[] modules =
        [
            ("Stock", Primary), ("Leaders", Secondary), ("Science", Tech), ("Orders", Contracts),
            ("Tasks", Success), ("Props", Gold), ("World", Sky),
        ];
        for (int i = 0; i < modules.Length; i++)
        {
            RectTransform cell = Rect(bar.gameObject, modules[i].Name, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            // Draws nothing visible but gives the whole cell a surface for the pointer, as the
            // icon and both labels have their raycast target switched off.
            cell.gameObject.AddComponent<Image>().color = Color.Clear;
            cell.gameObject.AddComponent<Button>();
            Image icon = Panel(cell.gameObject, "Icon", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-32, -66), new Vector2(32, -2), modules[i].Hue, 18);
            icon.raycastTarget = false;
            Label(icon.gameObject, "Glyph", modules[i].Name[..1], 30, Color.White, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            Label(cell.gameObject, "Caption", modules[i].Name, 20, Ink, TextAnchor.LowerCenter, Vector2.Zero, new Vector2(1, 0), new Vector2(-4, 0), new Vector2(4, 30));
            // The last two entries, Props and World, are shown as locked.
            if (i >= 5)
                Grey(cell.gameObject);
        }
    }

    // ---- building blocks ----

    private static RectTransform Rect(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        RectTransform rt = UiObject.Create(name, parent).Rect();
        // Anchors and pivot come first because the offsets are measured relative to the anchors.
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }

    /// <summary>
    /// Adds a flat coloured image to a new rectangle. A radius of 0 keeps the corners square, and
    /// half the side of a square gives a circle. Raycasting is left as the component sets it, so
    /// callers that only decorate switch it off themselves.
    /// </summary>
    private static Image Panel(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Color color, float radius = 0)
    {
        var img = Rect(parent, name, anchorMin, anchorMax, offsetMin, offsetMax).gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return img;
    }

    private static Text Label(GameObject parent, string name, string text, int size, Color color, TextAnchor alignment,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var t = Rect(parent, name, anchorMin, anchorMax, offsetMin, offsetMax).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        // Labels often lie on top of buttons, and this keeps them from taking the press meant for
        // the image beneath.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A white card with a 12 px radius and a soft 4 px shadow, spanning the width inside the 24 px margins.</summary>
    private static RectTransform CardAt(GameObject root, string name, float top, float height)
    {
        // Created before the card so that the card is drawn over it, and shifted 4 px down so that
        // its lower edge shows. With top 128 and height 262 the card spans -128 to -390 and the
        // shadow -132 to -394.
        Panel(root, name + "Shadow", new Vector2(0, 1), Vector2.One, new Vector2(24, -top - height - 4), new Vector2(-24, -top - 4), Shadow, 12).raycastTarget = false;
        return Panel(root, name, new Vector2(0, 1), Vector2.One, new Vector2(24, -top - height), new Vector2(-24, -top), Card, 12).Rect();
    }

    private static Button ActionButton(GameObject parent, string caption, Color color)
    {
        // Empty on purpose: the parent is expected to have a layout group that sizes the button,
        // as the row of actions does.
        RectTransform rt = Rect(parent, caption, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Image bg = rt.gameObject.AddComponent<Image>();
        bg.color = color;
        bg.cornerRadius = 14;
        var b = rt.gameObject.AddComponent<Button>();
        Label(rt.gameObject, "Label", caption, 26, Color.White, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return b;
    }

    private static void Coin(GameObject parent, Vector2 center, float size)
    {
        // The centre is measured from the middle of the parent's left edge. For centre (30, 0) and
        // size 44 the coin covers x from 8 to 52, and its radius of 22 makes it round.
        Image edge = Panel(parent, "Coin", new Vector2(0, 0.5f), new Vector2(0, 0.5f), center - new Vector2(size / 2), center + new Vector2(size / 2), GoldEdge, size / 2);
        edge.raycastTarget = false;
        // Inset by 4 px on each side, with the radius reduced by the same 4, so the face stays a
        // circle inside an even rim.
        Panel(edge.gameObject, "Face", Vector2.Zero, Vector2.One, new Vector2(4, 4), new Vector2(-4, -4), Gold, size / 2 - 4).raycastTarget = false;
        Label(edge.gameObject, "Glyph", "$", 24, GoldEdge, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Greys every image and text under the object (the look of locked controls).</summary>
    private static void Grey(GameObject go)
    {
        // Reaches just the graphics that exist at the time of the call, inactive ones included, so
        // it must run after the children are created. It swaps the material and leaves colours and
        // components as they are.
        foreach (Graphic g in go.GetComponentsInChildren<Graphic>(includeInactive: true))
            g.material = UiMaterial.Grey;
    }

    /// <summary>A smooth white ring on a 128 px canvas, tinted by the images that show it.</summary>
    private static Sprite RingSprite()
    {
        const int n = 128;
        var img = new ImageData(n, n);
        // The centre lies between the two middle pixels, at 63.5 for 128 pixels. The outer radius
        // is 63 and the inner one 43, so the ring is 20 px thick and its soft outer edge still
        // fits the canvas.
        float c = (n - 1) / 2f, outer = n / 2f - 1, inner = outer - 20;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                // Alpha is the product of two one-pixel ramps, one for each edge, which smooths
                // them. A distance of 53 gives 1, a distance of exactly 63 or 43 gives 0.5, and
                // from 63.5 outwards or 42.5 inwards it is 0.
                float a = Math.Clamp(outer - d + 0.5f, 0, 1) * Math.Clamp(d - inner + 0.5f, 0, 1);
                // The colour stays white even where alpha is 0, so that tinting gives the image's
                // own colour and no dark fringe forms at the edges.
                img[x, y] = new Color(255, 255, 255, (byte)MathF.Round(a * 255));
            }
        }
        return new Sprite("ring", img);
    }
}
