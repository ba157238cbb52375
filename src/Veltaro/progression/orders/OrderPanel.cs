namespace Veltaro.Orders.Components;

/// <summary>
/// The order panel: the selected country's orders in progress in ten places, the selected order's wanted products
/// against the stock and its prize; delivers a completed order (the prize flies out of its bar), delivers one by
/// watching an advert (when the build offers it) and reserves stock for one. While shown it refreshes every frame,
/// writing texts and switching objects only when they change.
/// </summary>
public sealed class OrderPanel : GameDialog<OrderPanel>
{
    public Button? buttonDelivery;
    public Button? buttonAdDelivery;
    public GameObject? queueObject;
    public Text? textQueue;
    public GameObject[] emptyOrderObjects = [];
    public GameObject[] hasOrderObjects = [];
    public GameObject? keepStockObject;
    public Slider? toggleKeepStock;
    /// <summary>The played time a custom order has left (hidden for a configured order, which waits for ever).</summary>
    public Text? textTimeLeft;
    public OrderRequirements? requirements;
    public RewardGrid? rewardGrid;
    public OrderGrid? orderGrid;
    [NotAuthored]
    public OrderBar? lastSelected;
    [NotAuthored]
    public int lastPosIndex = -1;

    private bool _ready;
    private bool _adHidden;
    private int _shownQueue = -1;
    private int _hasOrderShown = -1;
    private int _deliveryState = -1;
    private int _adState = -1;
    private int _timeLeftShown = int.MinValue;

    /// <summary>The advert button is hidden for good (the build flavour turns it off).</summary>
    public bool IsAdvertHidden => _adHidden;

    protected override void GameSetup()
    {
        base.GameSetup();
        requirements ??= gameObject.GetComponentInChildren<OrderRequirements>(includeInactive: true);
        rewardGrid ??= gameObject.GetComponentInChildren<RewardGrid>(includeInactive: true);
        orderGrid ??= gameObject.GetComponentInChildren<OrderGrid>(includeInactive: true);
        buttonDelivery?.onClick.AddListener(Delivery);
        buttonAdDelivery?.onClick.AddListener(AdDelivery);
        toggleKeepStock?.onValueChanged.AddListener(v => SetKeepStock(v > 0.5f));
        if (orderGrid != null)
        {
            orderGrid.onBarClick = OnBarClick;
            orderGrid.onBarRemoved = OnBarRemoved;
        }
    }

    private void ForgetShown()
    {
        _shownQueue = -1;
        _hasOrderShown = -1;
        _deliveryState = -1;
        _adState = -1;
        _timeLeftShown = int.MinValue;
    }

    // once the game is ready: the build flavour decides about the advert button
    private void EnsureReady()
    {
        if (_ready || !Game.isLoaded)
            return;
        _ready = true;
        _adHidden = Player.isOrderAdvertButtonDisabled;
        if (_adHidden && buttonAdDelivery != null)
            buttonAdDelivery.gameObject.SetActive(false);
    }

    public override void Show()
    {
        Feedback.Sound(a => a.enterOrdersPanelClip);
        EnsureReady();
        base.Show();
        ForgetShown();
        orderGrid?.TakeCountry();
        orderGrid?.Refresh();
        Select(orderGrid?.GetFirstOrderBar(lastPosIndex), false);
    }

    /// <summary>The orders shown are seen; then the panel closes.</summary>
    public override void Close()
    {
        orderGrid?.SetOnClosed();
        base.Close();
    }

    protected override void Update()
    {
        if (!IsDisplaying)
            return;
        EnsureReady();
        Frame();
    }

    /// <summary>One frame of the shown panel (what <see cref="Update"/> runs).</summary>
    public void Frame()
    {
        if (orderGrid != null)
        {
            orderGrid.Refresh();
            int queued = orderGrid.queueSize;
            if (queued != _shownQueue)
            {
                _shownQueue = queued;
                if (queued > 0 && textQueue != null)
                    textQueue.text = Feedback.Format("lbl.OrderQueueSize", queued);
                if (queueObject != null && queueObject.activeSelf != queued > 0)
                    queueObject.SetActive(queued > 0);
            }
            Refresh4HasOrder(orderGrid.hasOrder);
        }

        if (lastSelected?.targetOrder is not { } order)
        {
            SetButtonStatus(buttonDelivery, ref _deliveryState, true, false);
            if (!_adHidden)
                SetButtonStatus(buttonAdDelivery, ref _adState, true, false);
            ShowTimeLeft(null, false);
            return;
        }
        bool finished = order.IsFinished();
        ShowTimeLeft(order, finished);
        SetButtonStatus(buttonDelivery, ref _deliveryState, true, finished);
        if (!_adHidden)
            SetButtonStatus(buttonAdDelivery, ref _adState, !finished, true);
        if (keepStockObject != null && keepStockObject.activeSelf == finished)
            keepStockObject.SetActive(!finished);
    }

    // the minutes a custom order still has, rewritten only when the shown minute changes (-1: hidden)
    private void ShowTimeLeft(Order? order, bool finished)
    {
        if (textTimeLeft == null)
            return;
        int seconds = -1;
        if (order?.customOrder is { } custom && !finished)
            seconds = (int)Math.Min(int.MaxValue, CustomOrderManager.TimeLeft(custom, Game.GetTimeMillis(), Game.cfg ?? new GameConfiguration()) / 1000);
        // shown in whole minutes, counted up so that "1 min" shows until the time is over
        int shown = seconds < 0 ? -1 : seconds < 60 ? seconds : (seconds + 59) / 60 * 60;
        if (shown == _timeLeftShown)
            return;
        _timeLeftShown = shown;
        if (textTimeLeft.gameObject.activeSelf != shown >= 0)
            textTimeLeft.gameObject.SetActive(shown >= 0);
        if (shown >= 0)
            textTimeLeft.text = Feedback.Format("order.timeLeft", Utils.SecondsToHourMinutes(shown));
    }

    private void SetButtonStatus(Button? button, ref int shown, bool setActive, bool interactable)
    {
        int state = (setActive ? 1 : 0) | (interactable ? 2 : 0);
        if (state == shown)
            return;
        shown = state;
        SetButtonStatus(button, setActive, interactable);
    }

    /// <summary>Shows or hides the button; a shown one is grayed or restored (a grayed button still takes taps).</summary>
    public void SetButtonStatus(Button? button, bool setActive, bool interactable)
    {
        if (button == null)
            return;
        if (button.gameObject.activeSelf != setActive)
            button.gameObject.SetActive(setActive);
        if (!setActive)
            return;
        Utils.SetGray(button, !interactable);
        if (button.targetGraphic is Image image)
            image.material = interactable ? null : ResManager.GetGrayMaterial();
    }

    /// <summary>The objects for orders shown and those for none hidden, or the reverse.</summary>
    public void Refresh4HasOrder(bool hasOrder)
    {
        int state = hasOrder ? 1 : 0;
        if (state == _hasOrderShown)
            return;
        _hasOrderShown = state;
        foreach (GameObject go in hasOrderObjects)
            go.SetActive(hasOrder);
        foreach (GameObject go in emptyOrderObjects)
            go.SetActive(!hasOrder);
    }

    private void OnBarClick(OrderBar bar)
    {
        if (lastSelected == bar)
            return;
        Select(bar, false);
        Feedback.Sound(a => a.pitchOnClip);
    }

    // a bar going away takes the selection with it
    private void OnBarRemoved(OrderBar bar)
    {
        if (lastSelected != bar)
            return;
        lastSelected = null;
        requirements?.Clear();
        rewardGrid?.Clear();
    }

    /// <summary>
    /// Selects a bar: its wanted products, its prize and its reservation switch. A jump (<paramref name="isGoto"/>)
    /// keeps a selected order that is finished.
    /// </summary>
    public void Select(OrderBar? bar, bool isGoto)
    {
        if (bar?.targetOrder is not { } order)
        {
            lastSelected?.SetSelect(false);
            lastSelected = null;
            requirements?.Clear();
            rewardGrid?.Clear();
            lastPosIndex = -1;
            return;
        }
        if (lastSelected != null)
        {
            if (isGoto && lastSelected.targetOrder?.IsFinished() == true)
                return;
            if (lastSelected == bar && lastSelected.targetOrder?.sid == order.sid)
                return;
            lastSelected.SetSelect(false);
        }
        lastSelected = bar;
        lastPosIndex = bar.posIndex;
        bar.SetSelect(true);
        // set quietly: selecting is not a change of the reservation
        toggleKeepStock?.SetValueWithoutNotify(order.IsKeepStock ? 1 : 0);
        requirements?.Init(order);
        if (order.Reward is { } reward)
            rewardGrid?.Init(reward);
        else
            rewardGrid?.Clear();
    }

    public void Delivery() => Delivery(false);

    public void Delivery(bool force) => Deliver(lastSelected, force);

    // collects the bar's order: the prize flies out of the bar, the freed slot is filled, the next finished order is selected
    private void Deliver(OrderBar? bar, bool force)
    {
        if (bar?.targetOrder is not { } order)
            return;
        if (!order.DeliveryAndSetArchive(force))
        {
            Feedback.Refuse(Feedback.Text("msg.Nofinish"));
            return;
        }
        Pay(order, bar.transform.position);
        Country? country = order.Country ?? Sample.ItemManager?.GetSelected<Country>();
        if (country != null)
            OrderManager.TryProcessingNext(Game.GetTimeMillis(), country.sid);
        PreferencesFactory.Save();
        Feedback.Sound(a => a.deliverOrderClip);
        lastSelected?.SetSelect(false);
        lastSelected = null;
        orderGrid?.Refresh();
        Select(orderGrid?.FirstFinishedOrderBar, true);
    }

    private static void Pay(Order order, Vector3 from)
    {
        if (order.Reward is not { } reward)
            return;
        FlyingTarget.SetPosition(from);
        reward.Award(true);
        GameManager.SafeQueueMessage(new BuildingStateMessgae(0, BuildingMessage.refreshAll));
    }

    /// <summary>
    /// Asks before delivering the selected order by an advert: the order is taken now, and only it is delivered when
    /// the advert completes, if it is still in progress.
    /// </summary>
    public void AdDelivery()
    {
        if (lastSelected?.targetOrder is not { } order || OrderAdvertDialog.Instance is not { } dialog)
            return;
        dialog.Show(() =>
        {
            Feedback.Sound(a => a.advertClip);
            GameAdvert.Show(AdvertType.DelayOrder, () => OnAdvertComplete(order), dialog.AdvertEnded, dialog.AdvertEnded);
        });
    }

    /// <summary>A watched advert for <paramref name="order"/>: delivered without taking stock, if still in progress.</summary>
    public void OnAdvertComplete(Order order)
    {
        OrderAdvertDialog? dialog = OrderAdvertDialog.Instance;
        dialog?.AdvertEnded();
        if (order.Status == OrderStatus.Processing)
        {
            if (orderGrid != null && orderGrid.orderBarDic.TryGetValue(order.sid, out OrderBar? bar) && ReferenceEquals(bar.targetOrder, order))
            {
                Deliver(bar, true);
            }
            else if (order.DeliveryAndSetArchive(true))
            {
                Pay(order, Vector3.Zero);
                OrderManager.TryProcessingNext(Game.GetTimeMillis(), order.countryId);
                PreferencesFactory.Save();
                Feedback.Sound(a => a.deliverOrderClip);
            }
        }
        if (dialog is { IsDisplaying: true })
            dialog.Close();
    }

    /// <summary>The reservation switch: reserves or releases the selected order's wanted amounts.</summary>
    public void SetKeepStock(bool value)
    {
        if (lastSelected?.targetOrder is not { } order)
            return;
        Feedback.Ordinary();
        order.SetKeepStock(value);
    }

    public const float CardWidth = 690;
    public const float CardHeight = DialogShell.TallestUnderTopBar;

    public static OrderPanel Build(GameObject? parent = null) =>
        DialogShell.Build<OrderPanel>("OrderPanel", parent, DialogOrder.Country, new Vector2(CardWidth, CardHeight), "order.Title", (shell, panel) =>
        {
            RectTransform body = shell.Body(10);
            shell.Gap(4);
            panel.orderGrid = OrderGrid.Build(body.gameObject, "OrderGrid");
            // the guide frames the orders in the grid, never an empty place
            Veltaro.Guides.Components.GuideDynamicItemFinder.On(panel.orderGrid.gameObject, "orders").itemsInPlaces = true;

            RectTransform queue = UiKit.Box(body.gameObject, "Queue", new Vector2(640, 36));
            panel.textQueue = HudKit.Text(queue.gameObject, "Text", UiKit.CaptionSize, Palette.TextSecondary, new Vector2(640, 36), Vector2.Zero, TextAnchor.MiddleCenter);
            panel.textQueue.text = string.Empty;
            queue.gameObject.SetActive(false);
            panel.queueObject = queue.gameObject;

            Text empty = UiKit.Label(body.gameObject, "Empty", Feedback.Text("order.Empty"), UiKit.BodySize, Palette.TextSecondary, key: "order.Empty");
            empty.rectTransform.sizeDelta = new Vector2(600, 200);
            empty.gameObject.SetActive(false);

            RectTransform details = UiKit.Box(body.gameObject, "Details", new Vector2(640, 600));
            Layouts.Column(details.gameObject, 8, TextAnchor.UpperCenter);
            Caption(details.gameObject, "WantedCaption", "order.Wanted");
            // on the caption's row, at its right end
            panel.textTimeLeft = HudKit.Text(details.gameObject.Find("WantedCaption")!, "TimeLeft", UiKit.CaptionSize, Palette.Text, new Vector2(320, 32),
                new Vector2(150, 0), TextAnchor.MiddleRight);
            panel.textTimeLeft.gameObject.SetActive(false);
            panel.requirements = OrderRequirements.Build(details.gameObject, "Requirements", new Vector2(620, 4 * OrderRequirementItem.Height + 24));
            Caption(details.gameObject, "RewardCaption", "order.Reward");
            panel.rewardGrid = RewardGrid.Build(details.gameObject, "Rewards", new Vector2(620, RewardItemBar.Size.Y + 8));

            RectTransform keep = UiKit.Box(details.gameObject, "KeepStock", new Vector2(620, 56));
            HudKit.Text(keep.gameObject, "Label", UiKit.BodySize, Palette.Text, new Vector2(460, 56), new Vector2(-70, 0), TextAnchor.MiddleLeft).text = Feedback.Text("order.KeepStock");
            UiKit.Localise(keep.gameObject.Find("Label")!.GetComponent<Text>()!, "order.KeepStock");
            panel.toggleKeepStock = Switch(keep.gameObject);
            panel.keepStockObject = keep.gameObject;

            panel.emptyOrderObjects = [empty.gameObject];
            panel.hasOrderObjects = [details.gameObject];

            RectTransform footer = shell.Footer(100);
            panel.buttonDelivery = UiKit.PrimaryButton(footer.gameObject, "DeliveryButton", Feedback.Text("order.Deliver"), new Vector2(280, 96));
            UiKit.Localise(panel.buttonDelivery, "order.Deliver");
            PriceButton advert = PriceButton.Build(footer.gameObject, "AdButton", PriceKind.Advert, "order.AdDeliver", new Vector2(280, 96), Vector2.Zero);
            panel.buttonAdDelivery = advert.button;
        });

    private static void Caption(GameObject parent, string name, string key)
    {
        Text t = HudKit.Text(parent, name, UiKit.CaptionSize, Palette.TextSecondary, new Vector2(620, 32), Vector2.Zero, TextAnchor.MiddleLeft);
        t.text = Feedback.Text(key);
        UiKit.Localise(t, key);
    }

    // the reservation switch: a two-position slider, off at the left
    private static Slider Switch(GameObject parent)
    {
        RectTransform sw = UiKit.Box(parent, "Toggle", new Vector2(96, 44), new Vector2(-48, 0), new Vector2(1, 0.5f));
        return ToggleSlider.Build(sw);
    }
}
