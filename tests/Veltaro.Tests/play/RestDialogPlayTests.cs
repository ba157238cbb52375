using System.Reflection;
using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>The shipped country screen of a first launch at rest: a hidden dialog with no per-frame logic of its own costs the frame nothing.</summary>
public sealed class RestDialogPlayTests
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

    [Fact]
    public void A_resting_first_launch_visits_no_hidden_dialog_that_has_no_per_frame_logic_of_its_own()
    {
        using CountryPlay play = new CountryPlay(guides: true).Start();
        play.PlaySeconds(5);
        var idle = new List<Component>();
        foreach (GameObject root in EngineCore.RootObjects)
        {
            foreach (Component c in root.GetComponentsInChildren<Component>())
            {
                if (c is IGameDialog { IsDisplaying: false } && c.isActiveAndEnabled && !HasFrameLogicOfItsOwn(c.GetType()))
                    idle.Add(c);
            }
        }
        // most of the screen's dialogs wait hidden with nothing to do each frame
        Assert.True(idle.Count >= 20, $"only {idle.Count} idle hidden dialogs");

        const int frames = 60;
        long before = EngineCore.HookVisits;
        play.Frames(frames);
        long withThem = EngineCore.HookVisits - before;
        foreach (Component c in idle)
            c.enabled = false;
        play.Frames(1); // the frame's lists let the disabled ones go
        before = EngineCore.HookVisits;
        play.Frames(frames);
        long withoutThem = EngineCore.HookVisits - before;
        // switching them off takes no visit away: they had none
        Assert.Equal(withoutThem, withThem);
        Assert.Empty(play.Errors.Errors);
    }
}
