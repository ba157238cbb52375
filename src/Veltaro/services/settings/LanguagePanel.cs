/*
 * Builds the language dialog once with a hidden entry template, then clones that template into a
 * column of rows as languages need them. Show refills the rows before the dialog appears; each row
 * gets Close as its callback, so a press on another language switches the language first and then
 * closes the dialog. The rows list is kept between openings, and a row's index is its language's
 * index.
 */
namespace Veltaro.Settings.Components;

/// <summary>
/// The language list: an entry per offered language in the localisation's order, each in its own name, the current
/// one checked. Showing it refills the entries (reused rows; the template lies outside the list); choosing another
/// language closes it.
/// </summary>
public sealed class LanguagePanel : GameDialog<LanguagePanel>
{
    public LanguageButton? prefab;
    public RectTransform? container;
    [NotAuthored]
    public List<LanguageButton> rows = new();
    public StartPanelAnimation? spin;

    protected override void PlayEntrance() => spin?.Play();

    public override void Show()
    {
        // A pressed row disarms itself and only Init arms it again, so without this refill the
        // check mark and the pressable rows would still reflect the previous choice.
        Fill();
        base.Show();
    }

    /// <summary>One entry per offered language, reusing the rows made before; extra rows are hidden.</summary>
    public void Fill()
    {
        string[] languages = GlobalLocalisation.SupportedLanguages;
        for (int i = 0; i < languages.Length && prefab != null && container != null; i++)
        {
            // Clones only what is missing: with 2 rows and 3 languages, just index 2 is made, as
            // "Language_2".
            if (i >= rows.Count)
            {
                GameObject go = EngineCore.Instantiate(prefab.gameObject, container.gameObject);
                go.name = "Language_" + i;
                rows.Add(go.GetComponent<LanguageButton>()!);
            }
            LanguageButton row = rows[i];
            // A new clone comes from the inactive template, and an older row may have been hidden
            // by a shorter list.
            if (!row.gameObject.activeSelf)
                row.gameObject.SetActive(true);
            row.Init(languages[i], Close);
        }
        // With 3 rows and 2 languages, row 2 is hidden but stays in the list for reuse.
        for (int i = languages.Length; i < rows.Count; i++)
            rows[i].gameObject.SetActive(false);
    }

    public static LanguagePanel Build()
    {
        DialogShell shell = DialogShell.Create("LanguagePanel", null, DialogOrder.OverSettings, new Vector2(520, 560), "settings.Language", out LanguagePanel panel);
        RectTransform body = shell.Body(12);
        RectTransform list = UiKit.Box(body.gameObject, "List", new Vector2(460, 400));
        Layouts.Column(list.gameObject, 12, TextAnchor.UpperCenter);
        panel.container = list;

        // the entry template, outside the list
        RectTransform tpl = UiKit.Box(shell.Card.gameObject, "LanguageTemplate", new Vector2(440, 80));
        Image face = PictureKit.Sliced(tpl.gameObject, "card", Color.Hex("#E8EAF6"));
        Button b = tpl.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        Text name = HudKit.Text(tpl.gameObject, "Name", UiKit.AmountSize, Palette.Text, new Vector2(300, 60), new Vector2(-40, 0), TextAnchor.MiddleLeft);
        RectTransform check = UiKit.Box(tpl.gameObject, "CheckBox", new Vector2(52, 52), new Vector2(-16, 0), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        RectTransform on = UiKit.Stretched(check.gameObject, CheckBox.PitchOnName);
        PictureKit.Mark(on.gameObject, "circle", Palette.Success);
        RectTransform dot = UiKit.Box(on.gameObject, "Dot", new Vector2(20, 20));
        PictureKit.Mark(dot.gameObject, "circle", Palette.Card);
        RectTransform off = UiKit.Stretched(check.gameObject, CheckBox.NotPitchOnName);
        PictureKit.Mark(off.gameObject, "circle", Color.Hex("#CFD8DC"));
        LanguageButton entry = tpl.gameObject.AddComponent<LanguageButton>();
        entry.textLanguage = name;
        entry.image = face;
        entry.button = b;
        entry.checkBox = check.gameObject.AddComponent<CheckBox>();
        // Hidden after it is fully wired, so the template itself never shows on the card; Fill
        // activates the clones.
        tpl.gameObject.SetActive(false);
        panel.prefab = entry;
        panel.spin = shell.Card.gameObject.AddComponent<StartPanelAnimation>();
        return panel;
    }
}
