/*
 * Lets the player pick how many building levels one press buys, with a tab for each configured
 * step. Build creates the tabs and stores their steps; GameSetup reads the configuration again,
 * labels the tabs through InitData and highlights the one matching the country's saved choice.
 * Presses go to UpLevelTab.OnClick, which finds its country through the same CurrentCountry
 * function, so replacing that function redirects both the highlight and the saving.
 */
using Veltaro.Countries.Components;

namespace Veltaro.Buildings.Components;

/// <summary>The step tabs, in child order: tab i takes the i-th configured step.</summary>
public class UpLevelTabGroup : TabGroup
{
    // where one host's tabs find their country
    private sealed class State
    {
        /// <summary>
        /// Evaluated at each call rather than cached, so a later selection is picked up; it gives
        /// null while there is no item manager.
        /// </summary>
        public Func<Country?> CurrentCountry = static () => Sample.ItemManager?.GetSelected<Country>();
    }

    /// <summary>The country whose step the tabs show; the selected country when not set.</summary>
    public static Func<Country?> CurrentCountry { get => GameContext.Current.Part<State>().CurrentCountry; set => GameContext.Current.Part<State>().CurrentCountry = value; }

    public override void GameSetup()
    {
        base.GameSetup();
        // A missing configuration falls back to a default one, and a missing step list to an empty
        // one, which turns each UpLevelTab below into a max tab.
        int[] steps = (Game.cfg ?? new GameConfiguration()).selectUplevelNumber ?? [];
        Country? c = CurrentCountry();
        for (int i = 0; i < tabs.Count; i++)
        {
            if (tabs[i] is not UpLevelTab tab)
                continue;
            // Past the last step the tab gets 0, meaning max: with steps 1 and 10, a third tab
            // becomes max.
            tab.InitData(i < steps.Length ? steps[i] : 0);
        }
        if (c == null)
            return;
        foreach (Tab t in tabs)
        {
            if (t is UpLevelTab tab && tab.level == c.selectUplevel)
            {
                ActivateTab(tab);
                return;
            }
        }
        // No tab holds the saved step (say 10 when the steps are 1 and 5), so none may stay
        // highlighted.
        foreach (Tab t in tabs)
            t.SetPitchOn(false);
    }

    /// <summary>Re-labels every tab.</summary>
    public void Refresh()
    {
        foreach (Tab t in tabs)
            (t as UpLevelTab)?.Refresh();
    }

    /// <summary>Builds one tab per configured step in a row under <paramref name="parent"/>.</summary>
    public static UpLevelTabGroup Build(GameObject parent)
    {
        UpLevelTabGroup group;
        using (EngineCore.BeginBuild())
        {
            int[] steps = (Game.cfg ?? new GameConfiguration()).selectUplevelNumber ?? [];
            RectTransform row = UiObject.Create("UpLevelTabGroup", parent).Rect();
            const float w = 110, h = 60;
            row.sizeDelta = new Vector2(Math.Max(1, steps.Length) * (w + 12), h);
            var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 12;
            layout.childAlignment = TextAnchor.MiddleCenter;
            layout.childControlWidth = false;
            layout.childControlHeight = false;
            group = row.gameObject.AddComponent<UpLevelTabGroup>();
            for (int i = 0; i < steps.Length; i++)
            {
                RectTransform tabRect = UiKit.Box(row.gameObject, "UpLevelTab_" + i, new Vector2(w, h));
                Image hit = tabRect.gameObject.AddComponent<Image>();
                hit.sprite = SpriteLibrary.Shared.Get("white");
                // Fully transparent but still hit by raycasts: it gives the button its press area,
                // since both face backgrounds ignore them.
                hit.color = Color.White.WithAlpha(0f);
                tabRect.gameObject.AddComponent<Button>().targetGraphic = hit;
                var tab = tabRect.gameObject.AddComponent<UpLevelTab>();
                tab.tabGroup = group;
                tab.level = steps[i];
                Text on = Face(tabRect.gameObject, CheckBox.PitchOnName, Palette.Primary, UiKit.TextOnDark);
                Text off = Face(tabRect.gameObject, CheckBox.NotPitchOnName, Palette.Card, Palette.Text);
                // The label's parent is its face, so switching that object toggles background and
                // text together.
                tab.pitchOnObject = on.transform.parent!.gameObject;
                tab.notPitchOnObject = off.transform.parent!.gameObject;
                tab.levelTexts = [on, off];
            }
        }
        return group;
    }

    private static Text Face(GameObject parent, string name, Color fill, Color ink)
    {
        RectTransform face = UiKit.Stretched(parent, name);
        Image bg = face.gameObject.AddComponent<Image>();
        bg.color = fill;
        bg.cornerRadius = 14;
        bg.raycastTarget = false;
        return UiKit.Label(face.gameObject, "Label", string.Empty, UiKit.CaptionSize, ink);
    }
}
