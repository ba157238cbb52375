namespace Veltaro.UI.Components;

/// <summary>A row of the floating-text pool: eases up from its start, stays a moment, then hands itself back.</summary>
public class TellItem : DisplayObject
{
    public Text? textComponent;
    public HashContainer? messageManager;
    public float duration = 0.65f;
    public float stay = 0.15f;

    /// <summary>Seconds the row stands still and whole at the top before it fades (0: it fades at once).</summary>
    public float hold;

    /// <summary>Real seconds since start-up when it was shown.</summary>
    public float start;

    public Vector3 startPos;
    public Vector3 distance;

    // The row's graphics and their own alphas, so it can fade out while it stands at the top.
    private Graphic[]? _graphics;
    private float[]? _alphas;

    private void Fade(float k)
    {
        if (_graphics == null)
        {
            _graphics = GetComponentsInChildren<Graphic>(includeInactive: true);
            _alphas = _graphics.Select(g => g.color.A / 255f).ToArray();
        }
        for (int i = 0; i < _graphics.Length; i++)
        {
            if (_graphics[i].IsAlive)
                _graphics[i].color = _graphics[i].color.WithAlpha(_alphas![i] * k);
        }
    }

    public void Show(string str, Vector2 from, Vector2 to, float holdSeconds = 0)
    {
        hold = Math.Max(0, holdSeconds);
        Fade(1);
        SetText(str);
        start = (float)Time.realtimeSinceStartup;
        startPos = new Vector3(from, transform.position.Z);
        transform.position = startPos;
        distance = new Vector3(to - from, 0);
    }

    public void SetText(string str)
    {
        textComponent ??= GetComponentInChildren<Text>(includeInactive: true);
        if (textComponent != null)
            textComponent.text = str;
    }

    protected override void Update()
    {
        float e = (float)Time.realtimeSinceStartup - start;
        if (e <= duration)
        {
            float left = duration - e;
            transform.position = startPos + distance * (1 - left * left / (duration * duration));
        }
        else if (e <= duration + hold)
        {
            transform.position = startPos + distance;
        }
        else if (e <= duration + hold + stay)
        {
            transform.position = startPos + distance;
            Fade(stay > 0 ? 1 - (e - duration - hold) / stay : 0);
        }
        else
        {
            Fade(1);
            if (messageManager != null)
                messageManager.Revert(name);
            else
                gameObject.SetActive(false);
            transform.position = startPos;
        }
    }
}
