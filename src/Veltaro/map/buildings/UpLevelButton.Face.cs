using Veltaro.Countries.Components;

namespace Veltaro.Buildings.Components;

/// <summary>The faces of the level-up button, its prices and its part in the map's star notice.</summary>
public sealed partial class UpLevelButton
{
    // ---- the face ----

    /// <summary>Shows the face that fits the building and the money; changes the scene only when it changed.</summary>
    public void Refresh()
    {
        Building? b = building;
        Money? money = country?.Money;
        if (b == null || money == null)
            return;

        int deco = DecorationIndex();
        if (deco != _decoration)
        {
            for (int i = 0; i < uplevelSpriteObjects.Length; i++)
                uplevelSpriteObjects[i]?.SetActive(i == deco);
            _decoration = deco;
        }

        bool canStar = b.IsCanUpStar;
        bool starAffordable = canStar && StarQuote(b, money).Done;
        Face face;
        if (starAffordable)
            face = Face.Star;
        else if (isUpToLevel)
            face = Face.Level;
        else if (b.IsReachLevelMax)
            face = Face.Hidden;
        else if (canStar)
            face = Face.StarGray;
        else
            face = Face.LevelGray;
        // the map's notice tells of a star raise, not of an ordinary level-up
        SetStarNotice(starAffordable);
        if (face != _face)
            ApplyFace(face);
        UpdateCostTexts(b, canStar);
    }

    /// <summary>The badge of the step chosen (before it is cut to the levels left); the first when it is not configured.</summary>
    private int DecorationIndex()
    {
        int i = Array.IndexOf(Steps, _chosenStep);
        return i < 0 ? 0 : i;
    }

    private void ApplyFace(Face face)
    {
        bool gray = face is Face.LevelGray or Face.StarGray or Face.Hidden;
        bool grayBefore = _face is Face.LevelGray or Face.StarGray or Face.Hidden;
        bool showStar = face is Face.Star or Face.StarGray;
        bool showLevel = face is Face.Level or Face.LevelGray;
        upStaroObject?.SetActive(showStar);
        upleveloObject?.SetActive(showLevel);
        if (gray != grayBefore || _face == Face.None)
        {
            Utils.SetGray(upleveloObject, gray);
            Utils.SetGray(upStaroObject, gray);
        }
        SetIsOnClick(!gray);
        _face = face;
    }

    private void UpdateCostTexts(Building b, bool canStar)
    {
        Money? money = country?.Money;
        if (money == null)
            return;
        if (canStar)
        {
            BigInteger c = StarQuote(b, money).Cost;
            if (starCostText != null && (c != _shownStarCost || _shownStarCostVersion != GlobalLocalisation.TextVersion))
            {
                starCostText.SetSymbolized(c, 2);
                _shownStarCost = c;
                _shownStarCostVersion = GlobalLocalisation.TextVersion;
            }
            return;
        }
        // the price of what a press buys; a quote with no price (fully grown) leaves the text
        LevelUpOutcome quote = TapQuote(b, money);
        if (costText == null || quote.Refusal is not (ActionRefusal.None or ActionRefusal.NotEnoughMoney))
            return;
        BigInteger cost = quote.Cost;
        if (cost != _shownCost || _shownCostVersion != GlobalLocalisation.TextVersion)
        {
            costText.SetSymbolized(cost, 2);
            _shownCost = cost;
            _shownCostVersion = GlobalLocalisation.TextVersion;
        }
    }

    private void SetStarNotice(bool on)
    {
        if (on == _noticeOn)
            return;
        _noticeOn = on;
        bool before = LitNoticeCount() > 0;
        if (on)
            LitNotices.Add(this);
        else
            LitNotices.Remove(this);
        bool after = LitNoticeCount() > 0;
        if (before != after)
            UpstarNoticeEffect.SetMapNotify(after);
    }

    /// <summary>Live buttons lighting the notice; buttons of a scene torn down without disabling drop out.</summary>
    private static int LitNoticeCount()
    {
        LitNotices.RemoveAll(b => !b.IsAlive);
        return LitNotices.Count;
    }

    /// <summary>Buttons now lighting the map's star notice.</summary>
    internal static int StarNoticeCount => LitNoticeCount();

    /// <summary>Forgets every button's part in the map's notice and the last marker (a new country scene).</summary>
    internal static void ResetShared()
    {
        LitNotices.Clear();
        lastUpleveRT = null;
    }
}
