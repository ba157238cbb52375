namespace Veltaro.Guides.Components;

/// <summary>
/// The zoom step: a hook on the map's content that, once the guide looks for it, shows its hints and waits until
/// the player has zoomed the map to <see cref="scaler"/> (out to it, or in with <see cref="isMinOrMax"/>) and let go
/// of the screen; then it completes the step. Its hints (an up and a down arrow) move out and back once a second.
/// </summary>
public sealed class ScaleMapNode : GuideNodeEvent
{
    public List<GameObject?> enableObject = new();

    /// <summary>The rectangle the player zooms (the map's content).</summary>
    public RectTransform? target;
    public bool isStart;
    public bool isMinOrMax;
    public float scaler = 0.8f;
    public bool isfinish;
    public RectTransform? up;
    public RectTransform? down;
    public Vector3 upPos;
    public Vector3 downPos;
    public Vector3 up_t = new(0, 40, 0);
    public Vector3 down_t = new(0, -40, 0);
    public float timer;
    public bool isDirection;
    public bool isOnClick;
    public Vector2 vector;
    public Vector2 vector3;

    protected override void Start()
    {
        if (up != null)
            upPos = up.localPosition;
        if (down != null)
            downPos = down.localPosition;
    }

    public override void FindGuideNodeEveet(string cuidKey)
    {
        base.FindGuideNodeEveet(cuidKey);
        if (string.IsNullOrEmpty(cuidKey) || !Matches(cuidKey))
            return;
        foreach (GameObject? o in enableObject)
            o?.SetActive(true);
        isStart = true;
        isfinish = false;
        isOnClick = false;
        isDirection = false;
        timer = 0;
    }

    /// <summary>Scales this close to the threshold count as reached (a zoom made of steps lands a rounding off it).</summary>
    public const float Tolerance = 1e-4f;

    /// <summary>True when the scale has reached the step's threshold.</summary>
    public bool Reached(float scale) => isMinOrMax ? scale >= scaler - Tolerance : scale <= scaler + Tolerance;

    /// <summary>No button or finger is on the screen.</summary>
    public static bool PointerUp() => !Input.GetMouseButton(0) && Input.touchCount == 0;

    protected override void Update()
    {
        if (!isStart || isOnClick)
            return;
        AnimateHints();
        if (target == null || !target.IsAlive)
            return;
        GuidePanel? panel = GuidePanel.Instance;
        bool ours = panel is { IsWaitingForPress: true } && panel.currentNode is { } node && Matches(node.target);
        if (!isfinish)
        {
            if (ours && Reached(target.localScale.X))
            {
                isfinish = true;
                vector = new Vector2(target.localScale.X, target.localScale.Y);
                vector3 = new Vector2(target.localPosition.X, target.localPosition.Y);
            }
            return;
        }
        target.localScale = new Vector3(vector.X, vector.Y, target.localScale.Z);
        target.localPosition = new Vector3(vector3.X, vector3.Y, target.localPosition.Z);
        if (!PointerUp())
            return;
        isOnClick = true;
        isStart = false;
        foreach (GameObject? o in enableObject)
            o?.SetActive(false);
        if (ours)
            panel!.ForceFinishNode();
    }

    private void AnimateHints()
    {
        timer += Time.deltaTime;
        if (timer >= 1)
        {
            timer = 0;
            isDirection = !isDirection;
        }
        float t = isDirection ? 1 - timer : timer;
        if (up != null)
            up.localPosition = upPos + up_t * t;
        if (down != null)
            down.localPosition = downPos + down_t * t;
    }
}
