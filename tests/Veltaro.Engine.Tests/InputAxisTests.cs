/*
 * Steps one frame with known key, pointer and wheel input and checks the value each axis gives,
 * then a second to see what carries over.
 */
using System.Numerics;

namespace Veltaro.Engine.Tests;

public sealed class InputAxisTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Axes_come_from_the_arrow_keys_the_pointer_and_the_wheel()
    {
        _host.MovePointer(new Vector2(100, 100));
        // Makes (100, 100) the point the next move is measured from.
        _host.Step(2);
        _host.InputState.SetKey(Key.Right, true);
        _host.InputState.SetKey(Key.Down, true);
        _host.InputState.AddWheel(2);
        _host.MovePointer(new Vector2(130, 80));
        _host.Step();

        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        Assert.Equal(-1f, Input.GetAxis("Vertical"));
        // The pointer moved by (30, -20) and each pixel counts 0.1, so the axes read 3 and -2.
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"), 4);
        Assert.Equal(0f, Input.GetAxis("Fire1"));

        _host.InputState.SetKey(Key.Left, true);
        _host.Step();
        Assert.Equal(0f, Input.GetAxis("Horizontal")); // both ways at once cancel out
        Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel"));
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
    }
}
