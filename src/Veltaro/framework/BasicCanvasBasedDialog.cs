using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro;

/// <summary>
/// Base of every panel: a scene singleton whose <see cref="Show"/> and <see cref="Close"/> only switch its
/// canvas object on and off. The dialog itself stays live, so its per-frame logic runs while hidden.
/// </summary>
public abstract class BasicCanvasBasedDialog<T> : Singleton<T> where T : BasicCanvasBasedDialog<T>
{
    /// <summary>The first canvas among the dialog's children (inactive ones included), taken at set-up.</summary>
    public Canvas? canvas { get; private set; }

    /// <summary>A canvas was found and its object is active.</summary>
    public bool IsDisplaying => canvas != null && canvas.IsAlive && canvas.gameObject.activeSelf;

    protected override void GameSetup()
    {
        base.GameSetup();
        canvas = FindCanvas(gameObject);
        if (canvas == null)
            return;
        canvas.gameObject.SetActive(false);
        canvas.enabled = true;
    }

    private static Canvas? FindCanvas(GameObject root)
    {
        foreach (GameObject child in root.Children)
        {
            Canvas? c = child.GetComponent<Canvas>() ?? FindCanvas(child);
            if (c != null)
                return c;
        }
        return null;
    }

    /// <summary>Shows the canvas; subclasses fill in their data first, then call this.</summary>
    public virtual void Show() => SetCanvasActive(true);

    /// <summary>Hides the canvas; subclasses tidy up first, then call this.</summary>
    public virtual void Close() => SetCanvasActive(false);

    public void SetCanvasActive(bool active)
    {
        if (canvas != null && canvas.IsAlive)
            canvas.gameObject.SetActive(active);
    }
}
