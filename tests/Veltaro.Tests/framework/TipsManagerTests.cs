/*
 * Exercises TipsManager, which keeps a template, parent and position per style name and spawns
 * toasts as copies of that template. A spawn reuses a copy of the style that is no longer showing
 * and makes another when all are still up. A toast ends after its delay or, if it has an animator,
 * with the animation's finished event. Each test gets its own host and canvas, and moves time
 * forward by stepping the host.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Tests.framework;

public sealed class TipsManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// context is reset and the canvas is built.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly Canvas _canvas;

    public TipsManagerTests()
    {
        // Several tests count the entries of TipsManager's static lists, so they rely on starting
        // without leftovers from the test before.
        GameContext.Reset();
        _canvas = UiKit.Canvas("Hud");
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    /// <summary>
    /// The template is built under the canvas, so destroying the canvas destroys it too. With the
    /// default delay a toast stays up for one second.
    /// </summary>
    private DefaultTipsItem Template(string name, Vector2 position, float delay = 1f)
    {
        DefaultTipsItem t = DefaultTipsItem.Build(_canvas.gameObject, name, position);
        t.delaySeconds = delay;
        return t;
    }

    /// <summary>
    /// Drops Z so that a place can be compared with the two-dimensional position given at
    /// registration.
    /// </summary>
    private static Vector2 Local(TipsItem item) => new(item.transform.localPosition.X, item.transform.localPosition.Y);

    [Fact]
    public void A_spawned_toast_shows_its_message_hides_after_its_delay_and_is_reused()
    {
        DefaultTipsItem template = Template("Tip", new Vector2(0, -400));
        // The registered place differs from the template's own on purpose, so the checks below can
        // tell which of the two was used.
        TipsManager.RegisterItem("money", template, _canvas.transform, new Vector2(0, -300));

        TipsItem? item = TipsManager.SpawnItem("money", "Not enough money");
        Assert.NotNull(item);
        Assert.NotSame(template, item);
        Assert.Same(_canvas.gameObject, item.gameObject.parent);
        Assert.True(item.gameObject.activeInHierarchy);
        Assert.Equal("Not enough money", item.textComponent!.text);
        Assert.Equal(new Vector2(0, -300), Local(item));
        Assert.Equal(new Vector2(0, -400), item.defaultPosition); // where the copy woke: the template's place
        Assert.False(template.gameObject.activeSelf);

        _host.StepSeconds(0.9f);
        Assert.True(item.gameObject.activeSelf);
        // The toast has now been up for 1.1 seconds, past its delay of one.
        _host.StepSeconds(0.2f);
        Assert.False(item.gameObject.activeSelf);

        // A position passed to SpawnItem overrides the registered one, for a reused copy as well.
        TipsItem? again = TipsManager.SpawnItem("money", "Still not enough", new Vector2(10, 20));
        Assert.Same(item, again);
        Assert.Equal(new Vector2(10, 20), Local(item));
        Assert.Equal("Still not enough", item.textComponent.text);
        Assert.Single(TipsManager.SpawnedItems);
    }

    /// <summary>
    /// Reuse needs a hidden copy. The first toast is still showing, so taking it would replace its
    /// message before its time is over.
    /// </summary>
    [Fact]
    public void A_style_whose_toast_is_still_up_gets_a_second_one()
    {
        TipsManager.RegisterItem(TipsManager.DefaultStyle, Template("Tip", Vector2.Zero), _canvas.transform, Vector2.Zero);
        TipsItem? first = TipsManager.SpawnDefaultItem("one");
        TipsItem? second = TipsManager.SpawnDefaultItem("two");
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(first.gameObject.activeSelf);
        Assert.Equal(2, TipsManager.SpawnedItems.Count);
    }

    [Fact]
    public void Registering_a_style_again_changes_new_items_only()
    {
        TipsManager.RegisterItem("s", Template("Old", Vector2.Zero), _canvas.transform, new Vector2(0, 100));
        TipsItem old = TipsManager.SpawnItem("s", "a")!;
        // Ends the toast at once, which frees the copy for the next spawn without stepping through
        // its delay.
        old.Finished();

        Canvas other = UiKit.Canvas("Other");
        TipsManager.RegisterItem("s", Template("New", Vector2.Zero), other.transform, new Vector2(0, -100));
        Assert.Single(TipsManager.Templates);

        TipsItem reused = TipsManager.SpawnItem("s", "b")!;
        // The old copy is taken before the new template is tried, and it returns to the place it
        // was first registered with, (0, 100).
        Assert.Same(old, reused);
        Assert.Equal(new Vector2(0, 100), Local(reused));

        // The old copy is up again with "b", so this spawn has to make a copy, which comes from
        // the new template and canvas.
        TipsItem fresh = TipsManager.SpawnItem("s", "c")!;
        Assert.Equal("New", fresh.name);
        Assert.Same(other.gameObject, fresh.gameObject.parent);
        Assert.Equal(new Vector2(0, -100), Local(fresh));
    }

    [Fact]
    public void Unknown_styles_warn_and_give_nothing_and_bad_registrations_are_ignored()
    {
        using var log = new LogCapture();
        // An empty style name and, below, a missing template are both dropped without adding an
        // entry.
        TipsManager.RegisterItem("", Template("Tip", Vector2.Zero), _canvas.transform, Vector2.Zero);
        TipsManager.RegisterItem("x", null, _canvas.transform, Vector2.Zero);
        Assert.Empty(TipsManager.Templates);
        Assert.False(TipsManager.HasStyle("x"));

        Assert.Null(TipsManager.SpawnItem("x", "hello"));
        Assert.Contains("GlobalUIManager: Template for Tips that styled x not found.", log.Warnings);
    }

    [Fact]
    public void A_template_destroyed_with_its_scene_counts_as_missing()
    {
        using var log = new LogCapture();
        DefaultTipsItem template = Template("Tip", Vector2.Zero);
        TipsManager.RegisterItem("s", template, _canvas.transform, Vector2.Zero);
        Assert.True(TipsManager.HasStyle("s"));
        EngineCore.DestroyImmediate(_canvas.gameObject);

        // The style was registered, but it counts as present only while its template is alive.
        Assert.False(TipsManager.HasStyle("s"));
        Assert.Null(TipsManager.SpawnItem("s", "hello"));
        Assert.Contains(log.Warnings, w => w.Contains("styled s not found"));
        // A failed spawn must not leave a stray copy among the root objects.
        Assert.DoesNotContain(EngineCore.RootObjects, r => r.name == "Tip");
    }

    [Fact]
    public void Destroyed_items_leave_the_pool_and_clearing_destroys_the_rest()
    {
        TipsManager.RegisterItem("s", Template("Tip", Vector2.Zero), _canvas.transform, Vector2.Zero);
        TipsItem a = TipsManager.SpawnItem("s", "a")!;
        TipsItem b = TipsManager.SpawnItem("s", "b")!;
        // Destroyed behind the manager's back, so its entry stays in the pool until the manager
        // notices.
        EngineCore.DestroyImmediate(a.gameObject);

        TipsItem c = TipsManager.SpawnItem("s", "c")!;
        // The entries are b and c. It would be three if the dead entry of a had stayed when c was
        // added.
        Assert.Equal(2, TipsManager.SpawnedItems.Count);
        Assert.DoesNotContain(TipsManager.SpawnedItems, e => e.Target == a);

        // Clearing destroys toasts that are still showing, but leaves the templates registered, so
        // the style can spawn again.
        TipsManager.ClearSpawnedTips();
        Assert.Empty(TipsManager.SpawnedItems);
        Assert.False(b.IsAlive);
        Assert.False(c.IsAlive);
        Assert.True(TipsManager.HasStyle("s"));
    }

    [Fact]
    public void Showing_a_toast_again_while_it_is_up_keeps_it_for_its_full_time()
    {
        TipsManager.RegisterItem("s", Template("Tip", Vector2.Zero), _canvas.transform, Vector2.Zero);
        TipsItem item = TipsManager.SpawnItem("s", "a")!;
        _host.StepSeconds(0.8f);
        // Showing again restarts the delay. The next check comes 1.6 seconds after the first
        // message but 0.8 after this one, so the toast is still up; at 1.1 it is gone.
        item.Show("again");
        _host.StepSeconds(0.8f);
        Assert.True(item.gameObject.activeSelf);
        _host.StepSeconds(0.3f);
        Assert.False(item.gameObject.activeSelf);
    }

    [Fact]
    public void A_toast_with_an_animator_is_played_by_it_and_ends_with_its_finished_event()
    {
        // The delay of 10 seconds is far longer than the whole test, so a toast that hides here
        // was ended by its animation.
        DefaultTipsItem template = Template("Tip", Vector2.Zero, delay: 10f);
        // The animator must be on the template before a copy is made, since each copy gets its own
        // from there.
        var anim = template.gameObject.AddComponent<Animator>();
        anim.AddState("Hidden");
        // The state lasts half a second, then raises the finished event that hides the toast and
        // moves on to Hidden.
        anim.AddState(DefaultTipsItem.TipsTrigger, 0.5f).EndEvent(DefaultTipsItem.FinishedEvent).Then("Hidden");
        anim.AddTransition(null, DefaultTipsItem.TipsTrigger).WhenTrigger(DefaultTipsItem.TipsTrigger);
        TipsManager.RegisterItem("s", template, _canvas.transform, Vector2.Zero);

        var first = (DefaultTipsItem)TipsManager.SpawnItem("s", "a")!;
        Assert.True(first.HasAnimation);
        _host.Step(2);
        Assert.Equal(DefaultTipsItem.TipsTrigger, first.m_Animator!.CurrentState);
        _host.StepSeconds(0.25f);
        var second = (DefaultTipsItem)TipsManager.SpawnItem("s", "b")!;
        Assert.NotSame(first, second);

        // Well before the 10 s fallback delay, each copy's own animation ends it: the first one now...
        _host.StepSeconds(0.3f);
        // The first toast has played for 0.55 seconds and is over; the second has played for 0.3.
        Assert.False(first.gameObject.activeSelf);
        Assert.True(second.gameObject.activeSelf);
        // A trigger left set would start the animation again when the copy is reused.
        Assert.False(first.m_Animator.IsTriggerSet(DefaultTipsItem.TipsTrigger));

        // ...the second a quarter second later.
        _host.StepSeconds(0.3f);
        Assert.False(second.gameObject.activeSelf);

        // Both copies are free now, and the earlier one is taken. Replaying it must not wake the
        // second.
        Assert.Same(first, TipsManager.SpawnItem("s", "c"));
        _host.StepSeconds(0.2f);
        Assert.True(first.gameObject.activeSelf);
        Assert.False(second.gameObject.activeSelf);
        // 0.7 seconds after the respawn: the reused copy plays its full animation again and ends
        // by it.
        _host.StepSeconds(0.5f);
        Assert.False(first.gameObject.activeSelf);
    }
}
