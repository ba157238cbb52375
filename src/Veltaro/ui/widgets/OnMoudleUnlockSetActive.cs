namespace Veltaro;

/// <summary>
/// Keeps the buttons of locked modules hidden or greyed, and reveals each one when its module's icon flies in.
/// </summary>
public sealed class OnMoudleUnlockSetActive : Component
{
    public enum ActiveType
    {
        /// <summary>Hidden while the module is locked.</summary>
        Activation = 0,

        /// <summary>Greyed while the module is locked.</summary>
        Light = 1,
    }

    public sealed class ModuleButton
    {
        public GameModule module;
        public ActiveType activeType;
        public GameObject? button;
    }

    public ModuleButton[] moduleButtons = [];

    private Messenger.MessageListenerDelegate? _listener;

    protected override void Start()
    {
        _listener = OnModuleFlying;
        GameManager.SafeAddListener<ModuleFlyingMessage>(_listener);
        StartCoroutine(Game.WaitForGameReady(ApplyLockStates));
    }

    protected override void OnDestroy()
    {
        if (_listener != null)
            GameManager.SafeRemoveListener<ModuleFlyingMessage>(_listener);
        _listener = null;
    }

    /// <summary>Greys the locked light buttons and shows exactly the activation buttons whose module is open.</summary>
    private void ApplyLockStates()
    {
        foreach (ModuleButton entry in moduleButtons ?? [])
        {
            if (entry?.button == null)
                continue;
            bool unlocked = Player.IsModuleUnlocked(entry.module);
            if (entry.activeType == ActiveType.Light)
                ShowLocked(entry.button, !unlocked);
            else
                entry.button.SetActive(unlocked);
        }
    }

    private bool OnModuleFlying(BaseMessage message)
    {
        if (message is not ModuleFlyingMessage flying)
            return false;
        ModuleButton? entry = (moduleButtons ?? []).FirstOrDefault(e => e?.button != null && e.module == flying.module);
        if (entry?.button == null)
            return false;
        if (entry.activeType == ActiveType.Light)
        {
            if (flying.type == ModuleFlyingMessage.FlyType.End)
                ShowLocked(entry.button, false);
        }
        else if (!entry.button.activeSelf && flying.type == ModuleFlyingMessage.FlyType.Start)
        {
            if ((int)flying.module <= (int)GameModule.IndustryBuff)
                GrowIn(entry.button);
            else
                entry.button.SetActive(true);
        }
        return true;
    }

    /// <summary>A greyed button with its padlock ("Face/Lock", when it has one) while locked; its own colours once open.</summary>
    private static void ShowLocked(GameObject button, bool locked)
    {
        Utils.SetGray(button, locked);
        button.FindPath("Face/Lock")?.SetActive(locked);
    }

    /// <summary>Shows the button and lets it grow from nothing to its own scale over one real second.</summary>
    private void GrowIn(GameObject button)
    {
        Transform t = button.transform;
        Vector3 scale = t.localScale;
        button.SetActive(true);
        for (Transform? p = t.parent; p != null; p = p.parent)
        {
            if (p.gameObject.GetComponent<LayoutGroup>() != null && p is RectTransform rt)
                LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        }
        t.localScale = Vector3.Zero;
        if (isActiveAndEnabled)
            StartCoroutine(Grow(t, scale));
        else
            t.localScale = scale;
    }

    private static IEnumerator Grow(Transform t, Vector3 scale)
    {
        double start = Time.realtimeSinceStartup;
        var eof = new WaitForEndOfFrame();
        while (true)
        {
            yield return eof;
            float k = (float)(Time.realtimeSinceStartup - start);
            if (k >= 1f)
            {
                t.localScale = scale;
                yield break;
            }
            t.localScale = new Vector3(scale.X * k, scale.Y * k, 1f);
        }
    }
}
