/*
 * Paints a full-screen status page whenever the renderer calls Draw: a header band, then a white
 * card of label and value rows. The rows read the game's static state afresh on each call, so
 * nothing here listens for changes. Only the selected country is kept in a field, once a lookup
 * has found one.
 */
namespace Veltaro;

/// <summary>
/// What the country scene shows while it has no map: the selected country with its money and plots, the play
/// clock, the launch count and the content registries that loaded.
/// </summary>
public sealed class CountryStatusView : Component, IDrawable
{
    private static readonly Color Land = Color.Hex("#8BC34A");
    private static readonly Color Header = Color.Hex("#3F51B5");
    private static readonly Color Ink = Color.Hex("#263238");
    private static readonly Color Secondary = Color.Hex("#607D8B");

    private Country? _country;

    public int SortOrder => 0;

    public bool DrawsChildren => false;

    public void Draw(IRenderer r)
    {
        // Sizes are written for a screen 1280 high: at 1920, s is 1.5 and the 96-unit header
        // becomes 144 pixels.
        float w = Input.screenWidth, h = Input.screenHeight, s = h / 1280f;
        r.FillRect(new RectF(0, 0, w, h), Land);
        r.FillRect(new RectF(0, 0, w, 96 * s), Header);
        r.DrawText("Veltaro", new Vector2(24 * s, 24 * s), 48 * s, Color.White);
        if (_country == null && Game.isBootstrap)
            _country = Sample.ItemManager?.GetSelected<Country>(); // once: a selection lookup also stores the choice
        // The height fits eight rows, since 24 of padding plus 8 * 44 is 376; a ninth would run
        // past 388.
        var card = new RectF(24 * s, 130 * s, w - 48 * s, 388 * s);
        r.FillRoundedRect(new RectF(card.X, card.Y + 4 * s, card.Width, card.Height), 12 * s, new Color(0, 0, 0, 51));
        r.FillRoundedRect(card, 12 * s, Color.White);
        float y = card.Y + 24 * s;
        // Writes one row and moves the captured y down by 44 units, so call order is screen order.
        // The value is measured first so that its right edge meets the card's margin.
        void Line(string label, string value)
        {
            r.DrawText(label, new Vector2(card.X + 24 * s, y), 26 * s, Secondary);
            Vector2 m = r.MeasureText(value, 26 * s);
            r.DrawText(value, new Vector2(card.XMax - 24 * s - m.X, y), 26 * s, Ink);
            y += 44 * s;
        }
        if (_country != null)
        {
            Line("Country", _country.Name);
            Line("Money", _country.Money?.Value.Symbolize(2) ?? "0");
            Line("Plots unlocked", _country.deedUnlockedCount.ToString(CultureInfo.InvariantCulture));
        }
        Line("Play time", TimeSpan.FromMilliseconds(Game.GetTimeMillis()).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture));
        Line("Launches", (Game.Instance?.TimesGamePlayed ?? 0).ToString(CultureInfo.InvariantCulture));
        Line("Content registries", (Game.res?.Group?.registries.Length ?? 0).ToString(CultureInfo.InvariantCulture));
        Line("Ready", Game.isLoaded ? "yes" : "starting...");
        Line("Frame", Time.frameCount.ToString(CultureInfo.InvariantCulture));
    }
}
