using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Veltaro.Countries.Components;

namespace Veltaro.Buildings.Components;

/// <summary>
/// Owns the flying-star layer: after a star raise a star flies from the dialog's level-up button into the slot
/// of the new star, then the layer hides and the caller hears the end.
/// </summary>
public sealed class BuildingEffectManager : Singleton<BuildingEffectManager>
{
    public FlyingStar? flyingStarCamera;

    protected override void Start()
    {
        if (flyingStarCamera != null && flyingStarCamera.IsAlive)
            flyingStarCamera.gameObject.SetActive(false);
    }

    /// <summary>
    /// Flies a star along <paramref name="config"/> with its end moved by <paramref name="offset"/>; when its burst
    /// ends the layer hides and <paramref name="onComplete"/> runs. Nothing happens without the layer, or while a
    /// star is still flying.
    /// </summary>
    public void FlyingUIStar(FlyingConfig? config, Vector3 offset, Action? onComplete)
    {
        FlyingStar? star = flyingStarCamera;
        if (star == null || !star.IsAlive)
            return;
        GameObject layer = star.gameObject;
        layer.SetActive(true);
        if (!star.isFlyable || star.isFlying)
        {
            if (!star.isFlying)
                layer.SetActive(false);
            return;
        }
        if (config?.A is { IsAlive: true } start)
            layer.transform.position = start.position;
        star.Fly(config, offset, () =>
        {
            layer.SetActive(false);
            onComplete?.Invoke();
        });
    }

    /// <summary>
    /// Builds the manager with its layer: a canvas above the dialogs holding the star, on a holder scaled by 100
    /// because flight paths are given in hundredths.
    /// </summary>
    public static BuildingEffectManager Build(GameObject? parent = null)
    {
        BuildingEffectManager manager;
        using (EngineCore.BeginBuild())
        {
            manager = UiKit.CanvasRoot<BuildingEffectManager>("BuildingEffectManager", parent, UiKit.DialogSortingOrder + 20, out Canvas canvas);
            ScreenLayer.Tag(canvas);
            RectTransform holder = UiKit.Box(canvas.gameObject, "FlyingStarCamera", Vector2.Zero);
            holder.localScale = new Vector3(100, 100, 1);
            RectTransform star = UiKit.Box(holder.gameObject, "Star", new Vector2(0.8f, 0.8f));
            Image img = star.gameObject.AddComponent<Image>();
            img.sprite = SpriteLibrary.Shared.Get("star");
            img.raycastTarget = false;
            RectTransform pathRt = UiKit.Box(holder.gameObject, "DefaultPath", Vector2.Zero);
            FlyingConfig path = pathRt.gameObject.AddComponent<FlyingConfig>();
            path.A = UiKit.Box(pathRt.gameObject, "A", Vector2.Zero, Vector2.Zero);
            path.B = UiKit.Box(pathRt.gameObject, "B", Vector2.Zero, new Vector2(-200, 200));
            path.C = UiKit.Box(pathRt.gameObject, "C", Vector2.Zero, new Vector2(-100, 500));
            path.D = UiKit.Box(pathRt.gameObject, "D", Vector2.Zero, new Vector2(0, 650));
            path.duration = 0.8f;
            FlyingStar flying = holder.gameObject.AddComponent<FlyingStar>();
            flying.flyStar = star;
            flying.config = path;
            manager.flyingStarCamera = flying;
            holder.gameObject.SetActive(false);
        }
        return manager;
    }
}
