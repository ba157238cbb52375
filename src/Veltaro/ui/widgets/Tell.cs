using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.UI.Components;

/// <summary>
/// Floating texts: each message takes a row of the pool, rises a quarter of the canvas height from the template
/// row's place, stands still a moment and goes back to the pool. Lives across scene changes.
/// </summary>
public class Tell : BasicCanvasBasedDialog<Tell>
{
    /// <summary>Factor on the rise.</summary>
    public float distanceScale = 1f;

    /// <summary>The rise: a quarter of the dialog canvas's height.</summary>
    public float glodHeight;

    /// <summary>The pool of rows; the first pool among the children when not given.</summary>
    public HashContainer? queue;

    /// <summary>World position of the pool's template row, where every text starts.</summary>
    public Vector2 startPos;

    protected override void GameSetup()
    {
        base.GameSetup();
        queue ??= GetComponentInChildren<HashContainer>(includeInactive: true);
        if (queue == null)
            GameDebug.LogErrorFormat("Tell on '{0}' has no row pool; floating texts are not shown.", gameObject.Path);
        else
            queue.GameSetup();
        EngineCore.DontDestroyOnLoad(gameObject);
    }

    private bool _measured;

    /// <summary>
    /// Takes the start point and the rise from the template row and the canvas. Done when first shown rather than at
    /// set-up: the hidden dialog's canvas is only laid over the screen once it is switched on.
    /// </summary>
    private void Measure()
    {
        if (_measured || queue == null)
            return;
        _measured = true;
        Vector3 p = queue.Prefab.transform.position;
        startPos = new Vector2(p.X, p.Y);
        if (canvas != null)
            glodHeight = canvas.rectTransform.rect.Height * 0.25f;
    }

    /// <summary>Shows a floating text.</summary>
    public void Show(string str)
    {
        if (queue == null)
            return;
        Show();
        Measure();
        if (queue.GetNextBar() is not TellItem row)
            return;
        row.messageManager = queue;
        Vector2 end = new(startPos.X, startPos.Y + glodHeight * distanceScale);
        row.Show(str ?? string.Empty, startPos, end);
    }
}

/// <summary>A row of the floating-text pool: eases up from its start, stays a moment, then hands itself back.</summary>
public class TellItem : DisplayObject
{
    public Text? textComponent;
    public HashContainer? messageManager;
    public float duration = 0.65f;
    public float stay = 0.15f;

    /// <summary>Real seconds since start-up when it was shown.</summary>
    public float start;

    public Vector3 startPos;
    public Vector3 distance;

    public void Show(string str, Vector2 from, Vector2 to)
    {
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
        else if (e <= duration + stay)
        {
            transform.position = startPos + distance;
        }
        else
        {
            if (messageManager != null)
                messageManager.Revert(name);
            else
                gameObject.SetActive(false);
            transform.position = startPos;
        }
    }
}
