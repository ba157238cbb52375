using System.Collections;
using System.Numerics;
using Veltaro.Engine;

namespace Veltaro;

/// <summary>The first scene: shows fake progress for half a second, then loads "_Loading" in the background.</summary>
public sealed class BundledLoadingDelay : Component
{
    public const string LoadingScene = "_Loading";
    public static float seed = 0.01f;

    public IProgressDisplay? slider;
    public bool isProgressing = true;
    private FakeProgress _progress;
    private readonly Random _random = new();

    public float progress => _progress.progress;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        isProgressing = true;
        yield return new WaitForSeconds(0.5f);
        AsyncOperation? op = SceneManager.LoadSceneAsync(LoadingScene);
        isProgressing = false;
        var eof = new WaitForEndOfFrame();
        while (op != null && !op.isDone)
        {
            yield return eof;
            StepOnce();
        }
    }

    protected override void Update()
    {
        if (isProgressing)
            StepOnce();
    }

    private void StepOnce()
    {
        float shown = _progress.Step(seed, _random);
        if (slider != null)
            slider.value = shown;
    }
}
