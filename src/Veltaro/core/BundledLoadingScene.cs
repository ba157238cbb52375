using System.Collections;
using System.Numerics;
using Veltaro.Engine;

namespace Veltaro;

/// <summary>
/// The "_Loading" scene: once the resources are ready it runs the start-up sequence one step per frame,
/// loads the continue scene and waits for the game to be ready, then hides and removes itself.
/// A start-up failure stops the progress and shows its reason instead of spinning for ever.
/// </summary>
public sealed class BundledLoadingScene : BundledResourceUpdater
{
    public static float seed = 0.02f;

    public string continueScene = GameScenes.Country;
    public bool isBundled = true;
    public bool isOnBootstrap;
    private FakeProgress _progress;
    private readonly Random _random = new();

    protected override void Awake() => EngineCore.DontDestroyOnLoad(gameObject);

    protected override void OnStarUpdating() => InvokeProgress(1);

    protected override void OnFinished()
    {
        InvokeMessage(Localised("res.LoadingConfig"));
        InvokeProgress(0.35f);
        StartCoroutine(Boot());
    }

    private IEnumerator Boot()
    {
        isOnBootstrap = true;
        InvokeMessage(Localised("res.LoadingConfig"));
        yield return Game.Bootstrap();
        if (Failed())
            yield break;
        InvokeMessage(Localised("res.Ready"));
        isOnBootstrap = false;
        GameManager.LoadLevel(continueScene, isBundled);
        var eof = new WaitForEndOfFrame();
        while (true)
        {
            if (Failed())
                yield break;
            if (Game.isLoaded)
            {
                ProgressBarActive(false);
                yield return null;
                EngineCore.Destroy(gameObject, 0.1f);
                yield break;
            }
            yield return eof;
            StepOnce();
        }
    }

    private bool Failed()
    {
        if (Game.BootError == null)
            return false;
        isOnBootstrap = false;
        ProgressBarActive(false);
        if (textMessage != null)
            textMessage.error = Game.BootError;
        return true;
    }

    protected override void Update()
    {
        if (isOnBootstrap)
            StepOnce();
    }

    private void StepOnce() => InvokeProgress(_progress.Step(seed, _random));
}
