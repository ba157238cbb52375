using System.Reflection;
using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The shipped country screen of a first launch at rest: what waits with nothing to do costs the frame nothing (a
/// hidden dialog with no per-frame logic of its own, a copy of a flying burst's pool between bursts).
/// </summary>
public sealed class RestWaitingPlayTests
{
    // per-frame logic of its own: an Update (or the dialog base's former per-frame hook) declared by the dialog's class or a
    // base of it below the dialog base
    private static bool HasFrameLogicOfItsOwn(Type type)
    {
        for (Type? t = type; t != null && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(GameDialog<>)); t = t.BaseType)
        {
            const BindingFlags own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            if (t.GetMethod("Update", own, Type.EmptyTypes) != null || t.GetMethod("OnUpdate", own, Type.EmptyTypes) != null)
                return true;
        }
        return false;
    }

    private static bool Waits(Component c, string kind) => kind switch
    {
        "hidden dialog" => c is IGameDialog { IsDisplaying: false } && !HasFrameLogicOfItsOwn(c.GetType()),
        _ => c is FlyingInstance { isFlying: false },
    };

    [Theory]
    // most of the screen's dialogs wait hidden with nothing to do each frame; the flying layer keeps a pool of copies
    // for each of its eight kinds of burst
    [InlineData("hidden dialog", 20)]
    [InlineData("flying copy", 8 * FlyingTarget.PoolSize)]
    public void A_resting_first_launch_visits_nothing_that_waits(string kind, int atLeast)
    {
        using CountryPlay play = new CountryPlay(guides: true).Start();
        play.PlaySeconds(5);
        var waiting = new List<Component>();
        foreach (GameObject root in EngineCore.RootObjects)
        {
            foreach (Component c in root.GetComponentsInChildren<Component>(true))
            {
                if (c.IsAlive && c.gameObject.activeInHierarchy && Waits(c, kind))
                    waiting.Add(c);
            }
        }
        Assert.True(waiting.Count >= atLeast, $"only {waiting.Count} of them wait");

        const int frames = 60;
        long before = EngineCore.HookVisits;
        play.Frames(frames);
        long withThem = EngineCore.HookVisits - before;
        foreach (Component c in waiting)
            c.enabled = false;
        play.Frames(1); // the frame's lists let the switched-off ones go
        before = EngineCore.HookVisits;
        play.Frames(frames);
        long withoutThem = EngineCore.HookVisits - before;
        // switching them off takes no visit away: they had none
        Assert.Equal(withoutThem, withThem);
        Assert.Empty(play.Errors.Errors);
    }
}
