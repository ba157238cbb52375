/*
 * Checks when a click addressed by hierarchy path goes through and when it is refused. The
 * constructor builds one scene, a button in a panel with its centre at (360, 640) on the 720x1280
 * screen, whose handler writes to a shared list. For the theories on button states, Arrange
 * changes that scene and steps a frame before the click is tried. The tests then compare the
 * exception's reason with the list of handlers that ran. The last test changes the scene within
 * the frame of the press, through a system ordered just ahead of the EventSystem.
 */
using System.Numerics;
using Veltaro.Engine.UI;
using static Veltaro.Engine.Tests.UI.UiFixture;

namespace Veltaro.Engine.Tests.UI;

/// <summary>
/// Clicking by path presses an object only where a player could: a hidden, switched-off or covered button is
/// refused with the reason, and its handler never runs.
/// </summary>
public sealed class ClickByPathTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Handlers add their button's name here in the order they run. xUnit builds a new instance for
    /// each case, so the list starts empty.
    /// </summary>
    private readonly List<string> _clicks = new();
    private readonly Button _ok;
    private readonly GameObject _panel;

    /// <summary>
    /// The panel covers x 60..660, y 340..940 and the button x 260..460, y 590..690, so both have
    /// the same centre.
    /// </summary>
    public ClickByPathTests()
    {
        Canvas canvas = Canvas("Canvas");
        _panel = Rect(canvas.gameObject, "Panel", Vector2.Zero, new Vector2(600, 600)).gameObject;
        _ok = Button(_panel, "Ok", Vector2.Zero, new Vector2(200, 100), () => _clicks.Add("Ok"));
        var label = UiObject.Create<Text>("Label", _ok.gameObject);
        // As a raycast target the label would take the pointer over the button, and the "not a
        // raycast target" case would no longer find the centre empty.
        label.raycastTarget = false;
        label.Rect().sizeDelta = new Vector2(150, 40);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Changes the scene so that the button at "Canvas/Panel/Ok" is in the named state.</summary>
    private void Arrange(string state)
    {
        switch (state)
        {
            case "visible":
                break;
            case "covered by a later sibling":
                // Created after the button, the sheet lies on top of it and spans x 160..560, y
                // 440..840, which hides the button entirely.
                Rect(_panel, "Sheet", Vector2.Zero, new Vector2(400, 400)).gameObject.AddComponent<Image>();
                break;
            case "covered by a higher canvas":
                Canvas top = Canvas("Popup", 10);
                // Shifted 40 right, this button spans x 300..500: it covers the centre at x 360
                // but leaves x 260..300 of "Ok" free, so the refusal depends on the centre alone.
                Button(top.gameObject, "Other", new Vector2(40, 0), new Vector2(200, 100), () => _clicks.Add("Other"));
                break;
            case "under a see-through sheet":
                // Same place and size as the covering sheet; passThrough alone lets the press
                // reach the button.
                Rect(_panel, "Glass", Vector2.Zero, new Vector2(400, 400)).gameObject.AddComponent<Image>().passThrough = true;
                break;
            case "hidden":
                _ok.gameObject.SetActive(false);
                break;
            case "in a hidden panel":
                _panel.SetActive(false);
                break;
            case "not interactable":
                _ok.interactable = false;
                break;
            case "in a switched-off group":
                // The button's own interactable stays true, so the refusal has to come from
                // looking at the groups above it.
                _panel.AddComponent<CanvasGroup>().interactable = false;
                break;
            case "with its button disabled":
                _ok.enabled = false;
                break;
            case "not a raycast target":
                _ok.GetComponent<Image>()!.raycastTarget = false;
                break;
            case "not a raycast target, on a pressable panel":
                _ok.GetComponent<Image>()!.raycastTarget = false;
                // With an image and a handler of its own, the panel takes the press that falls
                // past the button's image.
                _panel.AddComponent<Image>();
                _panel.AddComponent<Button>().onClick.AddListener(() => _clicks.Add("Panel"));
                break;
            case "off the screen":
                // Layout y points up, so 900 up from the middle puts the centre at screen y 640 -
                // 900 = -260, above the top edge.
                _ok.Rect().anchoredPosition = new Vector2(0, 900);
                break;
            default:
                // A mistyped state fails here instead of quietly testing the unchanged scene.
                throw new ArgumentException(state);
        }
        _host.Step();
    }

    [Theory]
    [InlineData("visible", null)]
    [InlineData("under a see-through sheet", null)]
    [InlineData("covered by a later sibling", "covered at its centre (360, 640) by 'Canvas/Panel/Sheet'")]
    [InlineData("covered by a higher canvas", "covered at its centre (360, 640) by 'Popup/Other'")]
    [InlineData("hidden", "it is inactive")]
    [InlineData("in a hidden panel", "inactive in the hierarchy ('Canvas/Panel' is inactive)")]
    [InlineData("not interactable", "Button.interactable is false")]
    [InlineData("in a switched-off group", "a canvas group above switches interaction off")]
    [InlineData("with its button disabled", "its Button is disabled")]
    [InlineData("not a raycast target", "nothing takes the pointer at its centre (360, 640)")]
    [InlineData("not a raycast target, on a pressable panel", "the press at its centre (360, 640) goes to 'Canvas/Panel', not to it")]
    [InlineData("off the screen", "off the 720x1280 screen")]
    public void A_button_is_clicked_by_path_only_where_a_player_could_press_it(string state, string? refusal)
    {
        Arrange(state);
        if (refusal == null)
        {
            _host.ClickPath("Canvas/Panel/Ok");
            Assert.Equal(["Ok"], _clicks);
            return;
        }
        // The refusal must carry the path and the reason, and CanClickPath must give the very same
        // reason without throwing.
        var e = Assert.Throws<ClickRefusedException>(() => _host.ClickPath("Canvas/Panel/Ok"));
        Assert.Equal("Canvas/Panel/Ok", e.Path);
        Assert.Contains(refusal, e.Reason);
        Assert.Contains("'Canvas/Panel/Ok'", e.Message);
        Assert.False(_host.CanClickPath("Canvas/Panel/Ok", out string reason));
        Assert.Equal(e.Reason, reason);
        // Looks for "Ok" alone because "Other" and "Panel" write to the same list.
        Assert.DoesNotContain("Ok", _clicks);
    }

    [Theory]
    [InlineData("visible", true)]
    [InlineData("covered by a later sibling", false)]
    [InlineData("covered by a higher canvas", false)]
    [InlineData("hidden", false)]
    [InlineData("not interactable", false)]
    public void A_refused_click_is_one_a_plain_press_at_the_same_point_would_not_make(string state, bool clicks)
    {
        Arrange(state);
        // A raw press at the button's centre, with no path check before it, shows what the pointer
        // really hits; in the higher canvas case that is "Other".
        _host.Click(new Vector2(360, 640));
        Assert.Equal(clicks, _clicks.Contains("Ok"));
        Assert.Equal(clicks, _host.CanClickPath("Canvas/Panel/Ok", out _));
    }

    [Fact]
    public void A_child_without_a_handler_of_its_own_clicks_the_button_it_is_part_of()
    {
        // The label neither handles clicks nor takes the pointer, so the click has to be resolved
        // upwards to the button.
        _host.ClickPath("Canvas/Panel/Ok/Label");
        Assert.Equal(["Ok"], _clicks);
        _host.Tap(_ok);
        Assert.Equal(["Ok", "Ok"], _clicks);
    }

    [Fact]
    public void Clicking_a_panel_whose_centre_holds_its_own_button_is_refused_the_button_is_clicked_by_its_path()
    {
        // The panel's centre is also the button's, so a press there would run the button's handler
        // although the panel was asked for.
        var e = Assert.Throws<ClickRefusedException>(() => _host.ClickPath("Canvas/Panel"));
        Assert.Contains("'Canvas/Panel/Ok' inside it", e.Reason);
        Assert.Empty(_clicks);
    }

    /// <summary>
    /// The reason names the first step of the path that fails and lists what exists at that level:
    /// children under a found parent, roots when the first name is unknown.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Panel/Cancel", "'Canvas/Panel' has no child 'Cancel' (its children: Ok)")]
    [InlineData("Canvas/Dialog/Ok", "'Canvas' has no child 'Dialog' (its children: Panel)")]
    [InlineData("Menu/Ok", "there is no object at that path (roots: Canvas)")]
    public void A_missing_object_is_refused_with_what_is_there_instead(string path, string reason)
    {
        var e = Assert.Throws<ClickRefusedException>(() => _host.ClickPath(path));
        Assert.Equal(reason, e.Reason);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_press_that_lands_elsewhere_because_the_scene_changed_at_the_start_of_its_frame_fails()
    {
        // a sheet that comes up at the start of the frame of the press, before the pointer is routed, takes the press
        GameObject sheet = Rect(_panel, "Sheet", Vector2.Zero, new Vector2(400, 400)).gameObject;
        sheet.AddComponent<Image>();
        sheet.SetActive(false);
        _host.Step();
        // Added only after the step above; otherwise that frame would already show the sheet, and
        // the click would be refused as covered before any press was made.
        EngineCore.AddSystem(new ShowAtFrameStart(sheet));
        var e = Assert.Throws<ClickRefusedException>(() => _host.ClickPath("Canvas/Panel/Ok"));
        Assert.Contains("landed on 'Canvas/Panel/Sheet'", e.Reason);
        Assert.Empty(_clicks);
        Assert.False(EventSystem.current!.pointer.eligibleForClick); // the pointer was released all the same
    }

    private sealed class ShowAtFrameStart(GameObject target) : IEngineSystem
    {
        /// <summary>
        /// One below the EventSystem's order, so the sheet is active before the pointer is routed
        /// in the same frame.
        /// </summary>
        public int Order => EventSystem.SystemOrder - 1;

        public void PreUpdate() => target.SetActive(true);

        public void PostUpdate()
        {
        }
    }
}
