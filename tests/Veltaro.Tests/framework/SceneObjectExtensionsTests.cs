/*
 * Checks two helpers on scene objects against a live TestHost: the duration of an effect's
 * particle systems and the removal of a transform's children. The duration tests build small
 * effect trees through one factory method and compare the result with hand-worked sums. The
 * removal test watches both halves of a destruction, the detaching that is visible at once and the
 * real end that comes with the next host step, and reads the order from a list its probe
 * components share.
 */
using Veltaro.Engine;

namespace Veltaro.Tests.framework;

public sealed class SceneObjectExtensionsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Records the order in which objects are destroyed.</summary>
    private sealed class DestroyProbe : Component
    {
        /// <summary>
        /// Set after AddComponent, so it can still be null when the component is created; the
        /// null-conditional call in OnDestroy allows for that.
        /// </summary>
        public List<string>? Log;

        protected override void OnDestroy() => Log?.Add(name);
    }

    /// <summary>
    /// Builds a root with one child per tuple. With no tuples the root has no particle system at
    /// all, which is the first case of the default-duration test.
    /// </summary>
    private static GameObject Effect(params (float Delay, float Life, bool Active)[] systems)
    {
        using (EngineCore.BeginBuild())
        {
            var root = new GameObject("Effect");
            foreach ((float delay, float life, bool active) in systems)
            {
                var part = new GameObject("Part");
                part.SetParent(root);
                ParticleSystem ps = part.AddComponent<ParticleSystem>();
                ps.startDelay = delay;
                // The lifetime is a range from half to full, so the expected sums hold only if the
                // upper end is counted.
                ps.startLifetime = new FloatRange(life / 2, life);
                part.SetActive(active);
            }
            return root;
        }
    }

    [Theory]
    [InlineData(true, 1.5f)]  // the hidden system counts
    [InlineData(false, 0.9f)] // only the shown one
    public void The_particle_duration_is_the_longest_delay_plus_lifetime(bool includeInactive, float expected)
    {
        // The shown system ends at 0.1 + 0.8 = 0.9 and the hidden one at 0.5 + 1 = 1.5. Both
        // exceed the default of 0.25, so the default cannot mask a wrong sum.
        GameObject fx = Effect((0.1f, 0.8f, true), (0.5f, 1f, false));
        Assert.Equal(expected, fx.GetParticleSystemsDuration(0.25f, includeInactive), 4);
    }

    [Fact]
    public void Without_particle_time_the_duration_is_the_default()
    {
        // Four ways to have no particle time: no system, a system whose delay and lifetime are
        // zero, only a hidden system while hidden ones are left out, and a null object, which
        // returns the default instead of throwing.
        Assert.Equal(0.25f, Effect().GetParticleSystemsDuration(0.25f, true));
        Assert.Equal(0.25f, Effect((0f, 0f, true)).GetParticleSystemsDuration(0.25f, true));
        Assert.Equal(0.25f, Effect((0.1f, 0.8f, false)).GetParticleSystemsDuration(0.25f, false));
        Assert.Equal(0.4f, ((GameObject?)null).GetParticleSystemsDuration(0.4f, true));
    }

    [Fact]
    public void Destroying_children_empties_the_transform_at_once_and_destroys_last_first()
    {
        var order = new List<string>();
        GameObject parent;
        var children = new List<GameObject>();
        using (EngineCore.BeginBuild())
        {
            parent = new GameObject("List");
            for (int i = 0; i < 3; i++)
            {
                var c = new GameObject("row" + i);
                c.SetParent(parent);
                c.AddComponent<DestroyProbe>().Log = order;
                children.Add(c);
            }
        }
        _host.Step();

        parent.transform.DestroyChildren();
        Assert.Equal(0, parent.ChildCount);
        // Until the next step the children are detached and inactive but still alive, so
        // references to them remain usable for the rest of the frame.
        Assert.All(children, c => Assert.True(c.IsAlive && !c.activeSelf && c.parent == null));
        _host.Step();
        Assert.All(children, c => Assert.False(c.IsAlive));
        Assert.Equal(["row2", "row1", "row0"], order);
        Assert.True(parent.IsAlive);

        parent.transform.DestroyChildren(); // nothing left: nothing happens
        Assert.Equal(0, parent.ChildCount);
    }
}
