namespace Veltaro.Prizes.Components;

/// <summary>
/// The dialog a prize button opens: the prize's rewards before turning rays, the time the button still shows (fed by
/// the button, never counted here) and the advert that takes the prize. A skipped or failed advert leaves it open.
/// </summary>
public abstract class PrizeAdverDialog<T, TPrize> : GameDialog<T>
    where T : PrizeAdverDialog<T, TPrize>, new()
    where TPrize : Sample, ICountryPrize
{
    public TPrize? prize;
    public Text? timerText;
    public RectTransform?[] rotateRect = [];
    public Button? buttonCoins;
    public RewardGrid? rewardGrid;
    public Action? onSucceed;
    public float timer;

    private long _shownSeconds = long.MinValue;

    protected abstract AdvertType Advert { get; }

    protected abstract CountryPrizeSequence<TPrize> Prizes { get; }

    protected override void GameSetup()
    {
        base.GameSetup();
        if (buttonCoins != null)
        {
            buttonCoins.onClick.AddListener(OnClickAdver);
        }
        rewardGrid?.GameSetup();
    }

    public void Show(Country country, Action? succeed)
    {
        onSucceed = succeed;
        prize = Prizes.GetPrize(country);
        if (prize?.Reward is { } reward)
            rewardGrid?.Init(reward);
        PrizeArt.EnsureRays(rotateRect);
        _shownSeconds = long.MinValue;
        base.Show();
    }

    public void SetTime(float time) => timer = Math.Max(time, 0f);

    public override void Close()
    {
        onSucceed = null;
        base.Close();
    }

    protected override void Update()
    {
        if (!IsDisplaying)
            return;
        long whole = (long)timer;
        if (timerText != null && whole != _shownSeconds)
        {
            _shownSeconds = whole;
            timerText.text = Feedback.Format("time.remaining", TimeHelper.ConvertToTimeString(whole, true));
        }
        PrizeArt.Turn(rotateRect, (Game.cfg?.gyrateAminSpeed ?? 3f) * Time.unscaledDeltaTime * 60f);
    }

    /// <summary>The advert button: a rewarded advert, whose completion takes the prize.</summary>
    public void OnClickAdver()
    {
        GameAdvert.Show(Advert, OnAdvertComplete);
        Feedback.Sound(a => a.advertClip);
    }

    /// <summary>The watched advert: the burst from the advert button, the prize, the owner's call and the close.</summary>
    public virtual void OnAdvertComplete()
    {
        if (buttonCoins != null)
            FlyingTarget.SetPosition(buttonCoins.transform.position);
        TPrize? taken = prize;
        bool paid = Prizes.RewardPrize(taken);
        Action? succeed = onSucceed;
        succeed?.Invoke();
        if (paid && taken != null)
            AfterPaid(taken);
        Close();
    }

    /// <summary>What a paid prize shows besides its reward.</summary>
    protected virtual void AfterPaid(TPrize paid) { }

    /// <summary>The common layout; the title and the prize's picture are the kind's.</summary>
    protected static DialogShell BuildShell(string name, string titleKey, string picture, out T dialog)
    {
        DialogShell shell = DialogShell.Create(name, null, DialogOrder.Prize, new Vector2(500, 700), titleKey, out dialog);
        RectTransform body = shell.Body();
        RectTransform stage = UiKit.Box(body.gameObject, "Stage", new Vector2(460, 200));
        stage.gameObject.AddComponent<LayoutElement>().preferredHeight = 200;
        RectTransform rays = PrizeArt.Rays(stage.gameObject, "Rays", new Vector2(260, 260));
        Image pic = PrizeArt.Icon(stage.gameObject, "Picture", picture, new Vector2(170, 170));
        _ = pic;
        dialog.rotateRect = [rays];
        dialog.rewardGrid = RewardGrid.Build(body.gameObject, "Rewards", new Vector2(460, 200));
        dialog.timerText = UiKit.Label(body.gameObject, "Timer", string.Empty, UiKit.BodySize, Palette.TextSecondary);
        dialog.timerText.rectTransform.sizeDelta = new Vector2(460, 44);
        PriceButton advert = PrizeArt.AdvertFooter(shell, "AdvertButton", dialog.Advert);
        dialog.buttonCoins = advert.button;
        return shell;
    }
}
