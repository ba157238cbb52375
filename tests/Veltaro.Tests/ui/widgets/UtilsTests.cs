/*
 * Checks the small helpers that panels share: number and time texts, a percent bar, image fitting,
 * graying, screen scale, polygon hit areas and an emoji that trails a label. Pure helpers are
 * called directly with tables of inputs. The others get a small canvas built inside a BeginBuild
 * scope, and the host is stepped where layout or clicks matter. Text tests use a
 * LocalisationScene, which is disposed at the end of the test.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.framework;
using Veltaro.UI.Components;

namespace Veltaro.Tests.ui;

public sealed class UtilsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The ordinary rows round to the nearest hundredth: 0.056 makes 5.6 and so 6. A value too
    /// large for a long stops at long.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 250)]
    [InlineData(1.234f, 123)]
    [InlineData(0.056f, 6)]
    [InlineData(-1.5f, -150)]
    [InlineData(0f, 0)]
    [InlineData(1.005f, 100)] // 1.005 is stored just below itself
    [InlineData(0.125f, 13)]  // an exact half rounds away from zero, as the model rounds
    [InlineData(-0.125f, -13)]
    [InlineData(2.345f, 235)]
    [InlineData(1e30f, long.MaxValue)]
    [InlineData(float.NaN, 100)] // no change, as the model takes it
    public void FloatValue100_gives_hundredths_as_the_model_does(float value, long expected)
    {
        Assert.Equal(expected, Utils.FloatValue100(value));
        // The second check ties the helper to the model's own function, so changing the rounding
        // in one of them alone breaks the test.
        Assert.Equal(EconomyMath.FloatValue100(value), Utils.FloatValue100(value));
    }

    /// <summary>
    /// Seconds are cut and not rounded, so 3599 is still 59 minutes. Full hours drop the minute
    /// part, and hours run on past a day: 90061 is 25 hours, 1 minute and a second that is lost.
    /// Zero and negative times share the empty text.
    /// </summary>
    [Theory]
    [InlineData(0, "empty")]
    [InlineData(-5, "empty")]
    [InlineData(59, "<1m")]
    [InlineData(60, "1m")]
    [InlineData(3599, "59m")]
    [InlineData(3600, "1h")]
    [InlineData(3659, "1h")]
    [InlineData(3660, "1h1m")]
    [InlineData(90000, "25h")]
    [InlineData(90061, "25h1m")]
    public void SecondsToHourMinutes_uses_the_localised_texts(int seconds, string expected)
    {
        using var scene = new LocalisationScene();
        // The table is loaded first and the language chosen from it afterwards. The short texts
        // make it visible which key was picked.
        GlobalLocalisation.CustomLoad(LocalisationScene.Table(["English"],
            ("lbl.EmptyTime", ["empty"]), ("lbl.Less1Minute", ["<1m"]), ("lbl.Minutes", ["{0}m"]),
            ("lbl.Hours", ["{0}h"]), ("lbl.HourMinutes", ["{0}h{1}m"])));
        GlobalLocalisation.SetLanguage("English");
        Assert.Equal(expected, Utils.SecondsToHourMinutes(seconds));
    }

    [Fact]
    public void SecondsToHourMinutes_without_texts_shows_the_keys()
    {
        using var scene = new LocalisationScene();
        // the one rule of every panel: a missing key shows itself, followed by the values it was to show
        Assert.Equal("lbl.Minutes 2", Utils.SecondsToHourMinutes(120));
        // This text takes no value, so the key stands alone.
        Assert.Equal("lbl.Less1Minute", Utils.SecondsToHourMinutes(30));
    }

    /// <summary>
    /// The label cuts down to a whole percent while the bar keeps the fraction: 0.999 shows 99%
    /// beside 0.999. As a float, 0.29 lies just below itself, so a cut on the exact product would
    /// show 28%.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "100%", 1f)]
    [InlineData(0.999f, "99%", 0.999f)]
    [InlineData(-0.2f, "0%", 0f)]
    [InlineData(0.5f, "50%", 0.5f)]
    [InlineData(0.29f, "29%", 0.29f)]
    public void SliderComponent_shows_a_clamped_percent(float value, string label, float slider)
    {
        SliderComponent bar;
        using (EngineCore.BeginBuild())
        {
            GameObject canvas = WidgetFixture.Canvas().gameObject;
            bar = WidgetFixture.Box(canvas, "Bar", Vector2.Zero, new Vector2(300, 30)).gameObject.AddComponent<SliderComponent>();
            bar.info = UiKit.Label(bar.gameObject, "Info", "");
            bar.slider = bar.gameObject.AddComponent<Slider>();
        }
        bar.SetValue(value);
        Assert.Equal(label, bar.info!.text);
        Assert.Equal(slider, bar.slider!.value, 4);

        // Label and slider are both optional, and setting a value with neither must not throw.
        bar.info = null;
        bar.slider = null;
        bar.SetValue(0.3f); // nothing to show it on: skipped
    }

    /// <summary>
    /// The scale is the limit divided by the larger side, held at 1 at most: 80 / 200 gives 0.4, 60
    /// / 120 gives 0.5 for the tall image, and 300 / 200 is cut to 1, so small images are not
    /// enlarged.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 80, 0.4f)]
    [InlineData(200, 100, 300, 1f)]
    [InlineData(50, 120, 60, 0.5f)]
    [InlineData(200, 100, 200, 1f)]
    public void LimitImage_fits_the_larger_side(int w, int h, float limit, float scale)
    {
        Image image;
        using (EngineCore.BeginBuild())
            image = WidgetFixture.Box(WidgetFixture.Canvas().gameObject, "Icon", Vector2.Zero, new Vector2(10, 10)).gameObject.AddComponent<Image>();
        // Starts with another sprite and a scale of 3, so anything left over from the earlier
        // image would show in the results.
        image.sprite = new Sprite("old", WidgetFixture.Solid(5, 5, Color.White));
        image.rectTransform.localScale = new Vector3(3, 3, 1);
        var sprite = new Sprite("s", WidgetFixture.Solid(w, h, Color.White));
        Utils.LimitImage(image, sprite, limit);
        Assert.Same(sprite, image.sprite);
        // The rectangle takes the sprite's own size; the fitting is done by the scale alone.
        Assert.Equal(new Vector2(w, h), image.rectTransform.sizeDelta);
        Assert.Equal(scale, image.rectTransform.localScale.X, 4);
        Assert.Equal(scale, image.rectTransform.localScale.Y, 4);
    }

    /// <summary>
    /// Graying puts a material on the images and texts below the button, with a separate one for
    /// text. It is a look and nothing more: the button stays interactable and its click still
    /// arrives.
    /// </summary>
    [Fact]
    public void Graying_leaves_ignored_parts_alone_and_does_not_disable_the_button()
    {
        Button button;
        Text price, name;
        Image hidden;
        using (EngineCore.BeginBuild())
        {
            button = WidgetFixture.Button(WidgetFixture.Canvas().gameObject, "Buy", Vector2.Zero);
            name = UiKit.Label(button.gameObject, "Name", "Steel");
            price = UiKit.Label(button.gameObject, "Price", "100");
            price.gameObject.AddComponent<GrayTarget>().isIgnore = true;
            hidden = WidgetFixture.Box(button.gameObject, "Badge", Vector2.Zero, new Vector2(5, 5)).gameObject.AddComponent<Image>();
            hidden.gameObject.AddComponent<GrayTarget>(); // marked but not ignored
            // Switched off before graying, to prove that inactive children are reached too.
            hidden.gameObject.SetActive(false);
        }
        UiMaterial? gray = ResManager.GetGrayMaterial(), textGray = ResManager.GetTextGrayMaterial();
        Assert.NotNull(gray);
        Assert.NotNull(textGray);

        Utils.SetGray(button, true);
        Assert.Same(gray, button.GetComponent<Image>()!.material);
        Assert.Same(gray, hidden.material);
        Assert.Same(textGray, name.material);
        Assert.Null(price.material);
        Assert.True(button.IsInteractable());
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        _host.Step();
        _host.ClickPath("Canvas/Buy");
        Assert.Equal(1, clicks);

        // The reverse call takes "true" as "not gray" and works on its own object and below, so
        // the name beside the price keeps its material.
        price.GetComponent<GrayTarget>()!.SetGrayReverse(true); // not gray: clears below the price only
        Assert.Same(textGray, name.material);
        hidden.GetComponent<GrayTarget>()!.SetGrayReverse(true);
        Assert.Null(hidden.material);
        Utils.SetGray(name, false);
        Assert.Null(name.material);
        // The cast chooses the GameObject overload, and a null object is accepted without an
        // error.
        Utils.SetGray((GameObject?)null, true); // nothing to gray
    }

    [Fact]
    public void GrayTarget_SetActiveReverse_and_the_holders()
    {
        GrayTarget target;
        TextComponent label;
        ImageComponent icon;
        using (EngineCore.BeginBuild())
        {
            GameObject canvas = WidgetFixture.Canvas().gameObject;
            target = UiObject.Create<GrayTarget>("T", canvas);
            label = UiObject.Create<TextComponent>("L", canvas);
            label.textComponent = UiKit.Label(label.gameObject, "Text", "");
            icon = UiObject.Create<ImageComponent>("I", canvas);
            icon.imageComponent = icon.gameObject.AddComponent<Image>();
        }
        // The flag is turned round: true hides the object and false shows it.
        target.SetActiveReverse(true);
        Assert.False(target.gameObject.activeSelf);
        target.SetActiveReverse(false);
        Assert.True(target.gameObject.activeSelf);
        label.SetText("hello");
        Assert.Equal("hello", label.textComponent!.text);
        var s = new Sprite("s", WidgetFixture.Solid(2, 2, Color.White));
        icon.SetValue(s, "x2"); // no label: only the image
        Assert.Same(s, icon.imageComponent!.sprite);
    }

    /// <summary>
    /// The scale is the height divided by 1280: 1920 gives 1.5 and 1080 gives 0.84375. The width
    /// plays no part, as the landscape row shows.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1f)]
    [InlineData(1080, 1920, 1.5f)]
    [InlineData(1920, 1080, 0.84375f)]
    public void ScreenScaler_follows_the_height(int w, int h, float expected)
    {
        // The default host is closed first to make room for one with the wanted size. Dispose of
        // the class closes it a second time after the test, so the host has to accept that.
        _host.Dispose();
        using var host = new TestHost(w, h);
        host.Step();
        Assert.Equal(expected, Utils.ScreenScaler, 5);
    }

    /// <summary>
    /// The corners are (-50, -30), (50, -30) and (0, 30) around the centre. At 25 below the centre
    /// the slanted edges lie about 45.8 out, so 45 on either side is still a hit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(20, 0, true)]
    [InlineData(30, 0, false)] // the slanted edge crosses y 0 at x 25
    [InlineData(45, 40, false)] // inside the rectangle, outside the triangle
    [InlineData(-45, -25, true)]
    [InlineData(45, -25, true)]
    public void CustomImage_takes_hits_inside_its_polygon_only(float dx, float dy, bool front)
    {
        int[] clicks = new int[2];
        Button back, tri;
        using (EngineCore.BeginBuild())
        {
            GameObject canvas = WidgetFixture.Canvas().gameObject;
            // The large button behind catches what the polygon lets through, so a miss is proved
            // by a click arriving there and not merely by silence.
            back = WidgetFixture.Button(canvas, "Back", Vector2.Zero, new Vector2(400, 400));
            RectTransform rt = WidgetFixture.Box(canvas, "Area", Vector2.Zero, new Vector2(100, 60));
            rt.gameObject.AddComponent<CustomImage>();
            rt.gameObject.AddComponent<PolygonCollider2D>().points = [new(-50, -30), new(50, -30), new(0, 30)];
            tri = rt.gameObject.AddComponent<Button>();
        }
        back.onClick.AddListener(() => clicks[0]++);
        tri.onClick.AddListener(() => clicks[1]++);
        _host.Step();
        _host.Click(UiTestKit.Center(tri.gameObject) + new Vector2(dx, dy));
        // Entry 0 counts the button behind and entry 1 the polygon, so exactly one of them may
        // react to a click.
        Assert.Equal(front ? [0, 1] : [1, 0], clicks);
    }

    /// <summary>
    /// Asks the hit test directly at the centre, where a plain rectangle would answer yes, and
    /// expects one logged error along with the refusal.
    /// </summary>
    [Fact]
    public void CustomImage_without_a_collider_takes_no_hits()
    {
        CustomImage image;
        using (EngineCore.BeginBuild())
            image = WidgetFixture.Box(WidgetFixture.Canvas().gameObject, "Area", Vector2.Zero, new Vector2(100, 60)).gameObject.AddComponent<CustomImage>();
        using var log = new ErrorLog();
        Assert.False(image.IsRaycastLocationValid(UiTestKit.Center(image.gameObject)));
        Assert.Single(log.Errors);
    }

    [Theory]
    // a label pivoted at its left edge, and one pivoted in its middle (the hint bar's), whose short line ends left of it
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void The_emoji_follows_the_end_of_the_text(float pivot)
    {
        // Local positions are measured from the pivot, so the left edge of the 600 wide label lies
        // at 0 for a left pivot and at -300 for a middle one.
        float left = -600 * pivot;
        EmojiLastText label;
        Image emoji;
        using (EngineCore.BeginBuild())
        {
            RectTransform rt = WidgetFixture.Box(WidgetFixture.Canvas().gameObject, "Hint", Vector2.Zero, new Vector2(600, 60));
            rt.pivot = new Vector2(pivot, 0.5f);
            label = rt.gameObject.AddComponent<EmojiLastText>();
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            label.fontSize = 30;
            label.text = "Next";
            emoji = WidgetFixture.Box(rt.gameObject, "Emoji", Vector2.Zero, new Vector2(5, 5)).gameObject.AddComponent<Image>();
        }
        _host.Step();
        Assert.True(label.isInit);
        Assert.Same(emoji, label.emojiImage);
        float shortEnd = emoji.rectTransform.localPosition.X;
        // a quarter of the size after the text: the star is not glued to the word
        Assert.Equal(left + Text.Measure("Next", 30) + 7.5f, shortEnd, 1);
        // The emoji was built 5 by 5 and must have been resized to the font size of 30. A quarter
        // of that size is the 7.5 gap used in the positions.
        Assert.Equal(new Vector2(30, 30), emoji.rectTransform.sizeDelta);

        // A longer text must move the emoji at the next step, without a new setup.
        label.text = "Next: build a factory";
        _host.Step();
        Assert.Equal(left + Text.Measure("Next: build a factory", 30) + 7.5f, emoji.rectTransform.localPosition.X, 1);

        label.text = "";
        _host.Step();
        // With an empty text the emoji stands right at the left edge and the 7.5 gap is dropped.
        Assert.Equal(left, emoji.rectTransform.localPosition.X, 1);
        label.SetEmojiActivate(false);
        Assert.False(emoji.gameObject.activeSelf);
    }
}
