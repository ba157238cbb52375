/*
 * Checks the registry that finds cameras by id and the render texture a camera can make for
 * itself. The Camera helper builds a configured component on a test host, and the tests then look
 * it up through CameraNameId.Get or destroy its object to see what is kept and what is released.
 */
using Veltaro.Engine;

namespace Veltaro.Tests.Registries;

public sealed class CameraNameIdTests : IDisposable
{
    private readonly TestHost _host = new();

    /// <summary>
    /// The registry is static, and the test that expects a single entry needs it to start without
    /// ids from other tests.
    /// </summary>
    public CameraNameIdTests() => GameContext.Reset();

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    private static CameraNameId Camera(string id, bool createNew = false, RenderTexture? target = null)
    {
        // Id, flag and texture are set before the build scope closes, since AddComponent itself
        // has no way to pass them to the component.
        using (EngineCore.BeginBuild())
        {
            var c = new GameObject("cam-" + id).AddComponent<CameraNameId>();
            c.cameraId = id;
            c.createNew = createNew;
            c.targetTexture = target;
            return c;
        }
    }

    [Fact]
    public void Cameras_AreFoundByTheirId_ALaterOneReplaces_AndADestroyedOneStays()
    {
        CameraNameId first = Camera("rage");
        // A camera with an empty id is not registered, which is why the count below stays at one.
        Camera("");
        Assert.Same(first, CameraNameId.Get("rage"));
        Assert.Null(CameraNameId.Get(""));
        Assert.Null(CameraNameId.Get(null));
        Assert.Null(CameraNameId.Get("never"));
        Assert.Single(CameraNameId.dic);

        EngineCore.DestroyImmediate(first.gameObject);
        Assert.Same(first, CameraNameId.Get("rage"));
        CameraNameId second = Camera("rage");
        Assert.Same(second, CameraNameId.Get("rage"));
    }

    [Fact]
    public void ANewTexture_TakesTheSizeOfTheGivenOne_AndIsReleasedWithItsCamera()
    {
        using var given = new RenderTexture(64, 32);
        CameraNameId c = Camera("fx", createNew: true, target: given);
        RenderTexture own = c.targetTexture!;
        Assert.NotSame(given, own);
        Assert.Equal((64, 32), (own.width, own.height));
        Assert.True(own.IsCreated);

        EngineCore.DestroyImmediate(c.gameObject);
        // The camera releases only the texture it made. The given one still belongs to the caller,
        // here the using declaration.
        Assert.False(own.IsCreated);
        Assert.True(given.IsCreated);
    }

    [Fact]
    public void WithoutATargetTexture_NoNewOneIsMade()
    {
        CameraNameId c = Camera("fx", createNew: true);
        Assert.Null(c.targetTexture);
        Assert.Same(c, CameraNameId.Get("fx"));
    }
}
