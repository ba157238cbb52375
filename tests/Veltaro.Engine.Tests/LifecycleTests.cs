/*
 * Drives the engine frame by frame through a TestHost and checks which component hooks run, in
 * what order, and what a copied object shares with its source. Probe writes a line for each hook
 * into a journal kept by the current engine context, so a test can build objects with Make, step
 * past their start-up hooks, clear the journal, make one change and compare the whole list. The
 * cloning tests compare the fields of Holder and Wired instead, and BuildScopeTests counts Awake
 * calls around a build scope.
 */
using Veltaro.Engine;

namespace Veltaro.Engine.Tests;

/// <summary>Records every hook into a shared journal as "name:Hook".</summary>
internal class Probe : Component
{
    /// <summary>
    /// Part must hand back the same instance on each call within a context, or a line noted by one
    /// hook would be missing when the test reads the journal.
    /// </summary>
    private sealed class JournalPart
    {
        public readonly List<string> Lines = new();
    }

    // each test's host keeps its own journal, so tests on other threads never write into it
    public static List<string> Journal => EngineContext.Current.Part<JournalPart>().Lines;
    /// <summary>
    /// Read when a hook runs, not when the component is added, so a hook that runs before this is
    /// set notes an empty name.
    /// </summary>
    public string Label = "";
    public Action? OnUpdate;

    private void Note(string hook) => Journal.Add($"{Label}:{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update()
    {
        // Noted before the callback runs, so hooks the callback sets off land after this probe's
        // own line, as in b:Update, c:OnDisable, c:OnEnable.
        Note("Update");
        OnUpdate?.Invoke();
    }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationQuit() => Note("Quit");
}

internal sealed class Thrower : Component
{
    public int Updates;
    protected internal override void Update()
    {
        // Counted before the throw, so the total shows how many frames called this component
        // although no call returns normally.
        Updates++;
        throw new InvalidOperationException("boom");
    }
}

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost _host = new();

    /// <summary>
    /// The _host initialiser runs before this body, so the journal cleared here belongs to this
    /// test's own context.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The parent is set before the probe is added, so the probe starts out in its final place in
    /// the tree. Label can only be set once AddComponent has returned, so an Awake run inside that
    /// call would not see it.
    /// </summary>
    private static Probe Make(string label, GameObject? parent = null)
    {
        var go = new GameObject(label);
        if (parent != null)
            go.SetParent(parent);
        var p = go.AddComponent<Probe>();
        p.Label = label;
        return p;
    }

    /// <summary>
    /// Awake and OnEnable come as a pair for each component, while Start, Update and LateUpdate
    /// each finish for both probes before the next phase begins. The Awake lines carry labels that
    /// Make sets after AddComponent, which shows that the hooks wait for the builder.
    /// </summary>
    [Fact]
    public void SceneBuild_AwakesAndEnablesEverything_BeforeAnyStart()
    {
        SceneManager.Register("S", () =>
        {
            Probe a = Make("a");
            Make("b", a.gameObject);
        });
        SceneManager.LoadScene("S");
        _host.Step();
        Assert.Equal(
            ["a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable", "a:Start", "b:Start", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate"],
            Probe.Journal);
    }

    /// <summary>
    /// Ending the scope is what runs Awake. Had it run inside AddComponent, Seen would still be
    /// null, the callback would be skipped and seen would stay null.
    /// </summary>
    [Fact]
    public void Fields_SetInsideABuildScope_AreSeenByAwake()
    {
        string? seen = null;
        using (EngineCore.BeginBuild())
        {
            var go = new GameObject("x");
            var c = go.AddComponent<LabelReader>();
            c.Label = "wired";
            c.Seen = s => seen = s;
        }
        Assert.Equal("wired", seen);
    }

    private sealed class LabelReader : Component
    {
        public string Label = "";
        public Action<string>? Seen;
        protected internal override void Awake() => Seen?.Invoke(Label);
    }

    [Theory]
    [InlineData("deactivate-parent", new[] { "c:OnDisable" })]
    [InlineData("disable-component", new[] { "c:OnDisable" })]
    [InlineData("reactivate", new[] { "c:OnDisable", "c:OnEnable" })]
    public void ActivationChanges_RunOnlyTheOwedHooks(string change, string[] expected)
    {
        Probe parent = Make("p");
        Probe child = Make("c", parent.gameObject);
        parent.enabled = false; // keep the parent's own hooks out of the journal
        // Lets the child's start-up hooks run before the journal is cleared, so the expected lists
        // hold only what the change itself sets off.
        _host.Step();
        Probe.Journal.Clear();
        switch (change)
        {
            case "deactivate-parent":
                parent.gameObject.SetActive(false);
                break;
            case "disable-component":
                child.enabled = false;
                break;
            case "reactivate":
                parent.gameObject.SetActive(false);
                parent.gameObject.SetActive(true);
                break;
        }
        // No frame is stepped after the change, so the hooks must have run inside SetActive or the
        // enabled setter.
        Assert.Equal(expected, Probe.Journal);
        Assert.Equal(change == "reactivate", child.isActiveAndEnabled);
    }

    // three probes made a, b, c; during b's Update one of them is switched on, or off and on again
    [Theory]
    [InlineData("c", false, new[] { "a:Update", "b:Update", "c:OnEnable", "c:Update" }, new[] { "a:Update", "b:Update", "c:Update" })]
    [InlineData("a", false, new[] { "b:Update", "a:OnEnable", "c:Update" }, new[] { "a:Update", "b:Update", "c:Update" })]
    [InlineData("c", true, new[] { "a:Update", "b:Update", "c:OnDisable", "c:OnEnable", "c:Update" }, new[] { "a:Update", "b:Update", "c:Update" })]
    [InlineData("a", true, new[] { "a:Update", "b:Update", "a:OnDisable", "a:OnEnable", "c:Update" }, new[] { "a:Update", "b:Update", "c:Update" })]
    public void Components_SwitchedOnDuringUpdate_AreCalledInTheOrderTheyWereMade(string switched, bool wasOn, string[] sameFrame, string[] nextFrame)
    {
        Probe a = Make("a"), b = Make("b"), c = Make("c");
        // Gets the start-up hooks over with, so no Start turns up in the compared lists.
        _host.Step();
        Probe target = switched == "a" ? a : c;
        if (!wasOn)
        {
            target.enabled = false;
            _host.Step();
        }
        Probe.Journal.Clear();
        // Components take their turns in the order they were made. When b switches c on, c's turn
        // is still to come, so it gets OnEnable and Update in this frame. The turn of a has
        // passed, so it gets OnEnable now and its next Update in the following frame.
        b.OnUpdate = () =>
        {
            if (wasOn)
                target.enabled = false;
            target.enabled = true;
            // Runs only once, so the second frame shows the plain order a, b, c.
            b.OnUpdate = null;
        };
        _host.Step();
        Assert.Equal(sameFrame, Probe.Journal.Where(static l => !l.EndsWith(":LateUpdate", StringComparison.Ordinal)));
        Probe.Journal.Clear();
        _host.Step();
        Assert.Equal(nextFrame, Probe.Journal.Where(static l => !l.EndsWith(":LateUpdate", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    public void A_frame_looks_only_at_enabled_components_and_only_for_the_hooks_their_type_has(int switchedOff)
    {
        // two probes switched on (each has an Update and a LateUpdate, no end-of-frame hook) among many switched off,
        // and plain components with no frame hook at all
        Make("a");
        Make("b");
        for (int i = 0; i < switchedOff; i++)
        {
            Probe off = Make("off" + i);
            // Each extra probe is off in just one way: an even i leaves it enabled on an inactive
            // object, an odd i disabled on an active one. Neither may cost a visit.
            off.enabled = i % 2 == 0;
            off.gameObject.SetActive(i % 2 != 0);
            off.gameObject.AddComponent<Quiet>();
        }
        _host.Step(2);
        long before = EngineCore.HookVisits;
        _host.Step(10);
        // 10 frames x 2 probes x 2 hooks = 40 visits, the same with 0 or 300 others present.
        // Taking the difference keeps the two start-up frames out of the count.
        Assert.Equal(10 * 2 * 2, EngineCore.HookVisits - before);
    }

    /// <summary>
    /// Overrides no hook, so it must add no visit even for an odd i, where it is enabled on an
    /// active object.
    /// </summary>
    private sealed class Quiet : Component
    {
    }

    /// <summary>
    /// An inactive object holds back Awake as well as Start, so two frames leave the journal empty.
    /// Once it is active, a single step is enough for the whole chain up to LateUpdate.
    /// </summary>
    [Fact]
    public void Start_WaitsUntilAComponentCreatedDisabledIsEnabled()
    {
        var go = new GameObject("late");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Label = "late";
        _host.Step(2);
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        _host.Step();
        Assert.Equal(["late:Awake", "late:OnEnable", "late:Start", "late:Update", "late:LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame()
    {
        Probe a = Make("a");
        Probe b = Make("b");
        _host.Step();
        Probe.Journal.Clear();
        a.OnUpdate = () => EngineCore.Destroy(b.gameObject);
        _host.Step();
        // b still updates in the frame it was destroyed in, then goes away at the end of that frame.
        Assert.Equal(["a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate", "b:OnDisable", "b:OnDestroy"], Probe.Journal);
        Assert.False(b.gameObject.IsAlive);
        Assert.False(b.IsAlive);
        Assert.True(a.IsAlive);
        Probe.Journal.Clear();
        // Left in place, the callback would ask again to destroy b, which is already gone.
        a.OnUpdate = null;
        _host.Step();
        Assert.Equal(["a:Update", "a:LateUpdate"], Probe.Journal);
    }

    /// <summary>
    /// No frame is stepped after the call, so the hooks have run by the time it returns. OnDisable
    /// goes through the whole tree before the first OnDestroy.
    /// </summary>
    [Fact]
    public void DestroyImmediate_RunsHooksParentFirst_AndDetaches()
    {
        Probe p = Make("p");
        Make("c", p.gameObject);
        _host.Step();
        Probe.Journal.Clear();
        EngineCore.DestroyImmediate(p.gameObject);
        Assert.Equal(["p:OnDisable", "c:OnDisable", "p:OnDestroy", "c:OnDestroy"], Probe.Journal);
        Assert.DoesNotContain(p.gameObject, EngineCore.RootObjects);
    }

    [Fact]
    public void AnExceptionInOneComponent_DoesNotStopTheOthers()
    {
        // Made first, so its Update comes ahead of the probe's in each frame and an uncaught
        // exception would keep the probe from being called.
        var thrower = new GameObject("t").AddComponent<Thrower>();
        Probe after = Make("after");
        var logged = new List<string>();
        // Keeps only exception entries: three frames with one throw each give three. The component
        // stays in use after a throw, as its own count of 3 shows.
        Log.MessageLogged += (k, m, _) => { if (k == LogKind.Exception) logged.Add(m); };
        _host.Step(3);
        Assert.Equal(3, thrower.Updates);
        Assert.Equal(3, Probe.Journal.Count(e => e == "after:Update"));
        Assert.Equal(3, logged.Count);
        Assert.Contains("Thrower.Update", logged[0]);
        Assert.True(after.IsAlive);
    }

    /// <summary>
    /// What a reference points at decides its fate: the child and root.transform lie inside the
    /// copied tree and are swapped for their counterparts, while External lies outside it and stays
    /// shared. List entries follow the same rule, in a new list.
    /// </summary>
    [Fact]
    public void Instantiate_DeepCopiesAndPointsInternalReferencesAtTheCopy()
    {
        var root = new GameObject("Row");
        var child = new GameObject("Icon");
        child.SetParent(root);
        var holder = root.AddComponent<Holder>();
        holder.Target = child;
        holder.Outside = root.transform; // inside the tree too
        holder.Items.Add(child);
        var external = new GameObject("External");
        holder.Other = external;
        // The copy takes over the inactive state, and Find must still reach the child below it.
        root.SetActive(false);

        GameObject copy = EngineCore.Instantiate(root);
        var h2 = copy.GetComponent<Holder>()!;
        Assert.Equal("Row", copy.name);
        Assert.False(copy.activeSelf);
        Assert.Same(copy.Find("Icon"), h2.Target);
        Assert.Same(copy.transform, h2.Outside);
        Assert.Same(external, h2.Other);
        Assert.NotSame(holder.Items, h2.Items);
        Assert.Same(copy.Find("Icon"), h2.Items[0]);
        Assert.Single(holder.Items);
    }

    /// <summary>
    /// The copy's collections are added to after cloning, so counts of one on the original show
    /// that none of them is shared.
    /// </summary>
    [Fact]
    public void Instantiate_GivesTheCopyItsOwnDictionariesSetsAndQueues_WithEntriesPointingIntoTheCopy()
    {
        var root = new GameObject("Map");
        var child = new GameObject("Marker");
        child.SetParent(root);
        var holder = root.AddComponent<Holder>();
        holder.ByName["marker"] = child;
        holder.Seen.Add("A");
        holder.Waiting.Enqueue(child);

        GameObject copy = EngineCore.Instantiate(root);
        var h2 = copy.GetComponent<Holder>()!;
        h2.ByName["more"] = copy;
        h2.Seen.Add("b"); // the comparer is kept: "a" is already there
        h2.Waiting.Enqueue(copy);

        Assert.Single(holder.ByName);
        Assert.Same(child, holder.ByName["marker"]);
        Assert.Same(copy.Find("Marker"), h2.ByName["marker"]);
        // The copied "A" and the added "b" make two.
        Assert.Equal(2, h2.Seen.Count);
        Assert.Single(holder.Seen);
        Assert.Contains("a", h2.Seen);
        Assert.Single(holder.Waiting);
        Assert.Same(copy.Find("Marker"), h2.Waiting.Peek());
    }

    [Fact]
    public void Instantiate_MakesTheCopyThroughItsConstructor_SoItsPrivateInitialisersRunAfresh()
    {
        var root = new GameObject("Row");
        var row = root.AddComponent<Wired>();
        row.label = "built";
        // the original has been used: bound its listeners, spent from its budget, noted what it saw
        row.Use("a");
        row.Use("b");

        // Given a component, Instantiate returns the copy's component, so the two can be compared
        // field by field.
        Wired copy = EngineCore.Instantiate(row);

        Assert.Equal("built", copy.label); // public: what its builder made
        Assert.False(copy.Bound); // "private bool _bound;"
        Assert.Equal(10, copy.Budget); // "private int _budget = 10;", where the original is at 10 - 2
        Assert.Equal(8, row.Budget);
        Assert.Empty(copy.Seen); // "private readonly List<string> _seen = new();"
        Assert.NotSame(row.Token, copy.Token); // "private readonly object _token = new();"
    }

    [Fact]
    public void Instantiate_TakesOverAuthoredPrivateFields_AndPublicAutoProperties_ButNotRunTimeState()
    {
        var root = new GameObject("Row");
        var row = root.AddComponent<Wired>();
        row.SetTint(3);
        row.Size = 7;
        row.shown = "gold";

        Wired copy = EngineCore.Instantiate(row);

        Assert.Equal(3, copy.Tint);
        Assert.Equal(7, copy.Size);
        Assert.Null(copy.shown);
    }

    /// <summary>
    /// Has members for each side of the copying rule. Public fields and the public auto-property
    /// are taken over unless marked NotAuthored; private fields keep what the constructor gave them
    /// unless marked Authored. A new field here, or in a component that gets cloned, falls under
    /// the same rule.
    /// </summary>
    private sealed class Wired : Component
    {
        public string label = string.Empty;

        [NotAuthored]
        public string? shown;

        [Authored]
        private int _tint;

        private bool _bound;
        private int _budget = 10;
        private readonly List<string> _seen = new();
        private readonly object _token = new();

        public int Size { get; set; }

        /// <summary>
        /// These getters let the tests read private state while the fields stay private; as public
        /// fields they would be copied and the test of fresh initialisers would fail.
        /// </summary>
        public int Tint => _tint;
        public bool Bound => _bound;
        public int Budget => _budget;
        public IReadOnlyList<string> Seen => _seen;
        public object Token => _token;

        public void SetTint(int tint) => _tint = tint;

        public void Use(string what)
        {
            _bound = true;
            _budget--;
            _seen.Add(what);
        }
    }

    /// <summary>
    /// Gives the cloner single references and collections to handle. ByName is readonly and Seen
    /// has its own comparer, so the copy must get its entries and keep the comparer in spite of
    /// that.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Target;
        public Transform? Outside;
        public GameObject? Other;
        public List<GameObject> Items = new();
        public readonly Dictionary<string, GameObject> ByName = new();
        public HashSet<string> Seen = new(StringComparer.OrdinalIgnoreCase);
        public Queue<GameObject> Waiting = new();
    }

    [Fact]
    public void FindByPath_AndGetComponentInChildren_IncludeInactiveOnlyWhenAsked()
    {
        var root = new GameObject("Canvas");
        var panel = new GameObject("Panel");
        panel.SetParent(root);
        var ok = new GameObject("Ok");
        ok.SetParent(panel);
        ok.AddComponent<Probe>();
        panel.SetActive(false);
        // The path is found although Panel is inactive, whereas GetComponentInChildren skips the
        // probe by default: its own object was never switched off, but it lies below an inactive
        // one.
        Assert.Same(ok, GameObject.Find("Canvas/Panel/Ok"));
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.NotNull(root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(root, ok.transform.parent!.parent!.gameObject);
    }

    [Fact]
    public void QuitSequence_RunsQuitHooks_ThenDestroy_ThenShutdownStepsInOrder()
    {
        Make("a");
        _host.Step();
        Probe.Journal.Clear();
        // Added in reverse, 20 before 10, so the expected order can only come from the numbers and
        // not from the order of the calls.
        Application.AddShutdownStep(20, "second", () => Probe.Journal.Add("step:20"));
        Application.AddShutdownStep(10, "first", () => Probe.Journal.Add("step:10"));
        _host.Quit();
        Assert.Equal(["a:Quit", "a:OnDisable", "a:OnDestroy", "step:10", "step:20"], Probe.Journal);
    }
}

/// <summary>
/// Checks that a build scope holds back Awake for a component even when its object was made before
/// the scope began.
/// </summary>
public sealed class BuildScopeTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Woken : Component
    {
        public int Awakes;
        /// <summary>
        /// A count rather than a flag, so a second Awake would show up as 2.
        /// </summary>
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void AComponentAddedInAScope_ToAnOlderObject_WakesWhenTheScopeEnds()
    {
        var old = new GameObject("old");
        Woken w;
        using (EngineCore.BeginBuild())
        {
            w = old.AddComponent<Woken>();
            // Read inside the scope, to show that Awake has not run by the time AddComponent
            // returns.
            Assert.Equal(0, w.Awakes);
        }
        Assert.Equal(1, w.Awakes);
        Assert.True(w.isActiveAndEnabled);
    }
}
