/*
 * Checks how activation, parenting and destruction pass through a tree of game objects, and which
 * callbacks run in what order. Most tests start a host, attach a journal that collects entries
 * such as "Child.OnDisable", build objects and step once so that start-up callbacks are over. They
 * then clear the journal, act, and compare what was written. Destroy takes effect at the end of a
 * step, while DestroyImmediate is done when it returns, so tests of the first need a step before
 * they look at the result.
 */
namespace Knobworks.Engine.Tests;

public sealed class HierarchyTests
{
    /// <summary>
    /// Builds a chain of three, one recorder on each object. The objects are made as roots and then
    /// linked, so their journal names stay Parent, Child and Grandchild.
    /// </summary>
    private static (Recorder Parent, Recorder Child, Recorder Grandchild) Family()
    {
        var parent = new GameObject("Parent").AddComponent<Recorder>();
        var child = new GameObject("Child").AddComponent<Recorder>();
        var grandchild = new GameObject("Grandchild").AddComponent<Recorder>();
        child.Transform.SetParent(parent.Transform);
        grandchild.Transform.SetParent(child.Transform);
        return (parent, child, grandchild);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_descendants_and_reactivating_enables_them_without_a_second_awake()
    {
        using var host = TestScenes.Host();
        var journal = Journal.Attach(host);
        var (parent, child, grandchild) = Family();
        // Switched off by its own flag before it joins the family. It must write nothing when the
        // parent goes off, and must stay off when the parent comes back.
        var off = new GameObject("Off").AddComponent<Recorder>();
        off.GameObject.SetActive(false);
        off.Transform.SetParent(parent.Transform);
        host.Step();
        journal.Clear();

        parent.GameObject.SetActive(false);

        Assert.Equal(["Parent.OnDisable", "Child.OnDisable", "Grandchild.OnDisable"], journal.Entries);
        // The child's own flag is untouched by its parent; only the combined state changes. That
        // is what sets it apart from the "Off" object when the parent is switched on again.
        Assert.True(child.GameObject.ActiveSelf);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.False(grandchild.IsActiveAndEnabled);

        // The journal is not cleared here, so an Update that ran during these two steps would show
        // up in the next comparison.
        host.Step(2);
        parent.GameObject.SetActive(true);

        Assert.Equal(["Parent.OnDisable", "Child.OnDisable", "Grandchild.OnDisable", "Parent.OnEnable", "Child.OnEnable", "Grandchild.OnEnable"],
            journal.Entries);
        Assert.False(off.GameObject.ActiveInHierarchy);

        journal.Clear();
        host.Step();

        // Every Update in the frame comes before the first LateUpdate, and within each pass
        // parents come before children.
        Assert.Equal(["Parent.Update", "Child.Update", "Grandchild.Update", "Parent.LateUpdate", "Child.LateUpdate", "Grandchild.LateUpdate"],
            journal.Entries);
    }

    /// <summary>
    /// The step between the two moves adds no Update entry, so the item really is idle under the
    /// shelf. OnEnable is written by the move out itself, without a further step.
    /// </summary>
    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_moving_out_enables_again()
    {
        using var host = TestScenes.Host();
        var journal = Journal.Attach(host);
        var shelf = new GameObject("Shelf");
        shelf.SetActive(false);
        var item = new GameObject("Item").AddComponent<Recorder>();
        host.Step();
        journal.Clear();

        item.Transform.SetParent(shelf.Transform);
        host.Step();
        item.Transform.SetParent(null);

        Assert.Equal(["Item.OnDisable", "Item.OnEnable"], journal.Entries);
        Assert.True(item.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Pending_and_finished_destroys_survive_the_registry_closing_its_holes()
    {
        using var host = TestScenes.Host();
        var first = Enumerable.Range(0, 90).Select(i => new GameObject($"first {i}")).ToList();
        // Splits the 90 objects by index modulo 3: 0 is queued for destruction, 1 is destroyed at
        // once, 2 is left alone. Interleaving them puts gaps between the survivors.
        for (var i = 0; i < first.Count; i += 3) EngineObject.Destroy(first[i]);
        for (var i = 1; i < first.Count; i += 3) EngineObject.DestroyImmediate(first[i]);
        // Enough new objects that the registry fills and compacts, moving every survivor to a new slot.
        var later = Enumerable.Range(0, 200).Select(i => new GameObject($"later {i}")).ToList();

        for (var i = 0; i < first.Count; i++)
        {
            // An object that is already destroyed still reports itself as pending, so
            // IsPendingDestroy alone does not mean that it is alive.
            var (alive, pending) = (i % 3) switch { 0 => (true, true), 1 => (false, true), _ => (true, false) };
            Assert.True((alive, pending) == (first[i].IsAlive, first[i].IsPendingDestroy), $"{first[i].Name}: alive {first[i].IsAlive}, pending {first[i].IsPendingDestroy}");
        }

        host.Step();

        for (var i = 0; i < first.Count; i++)
        {
            var kept = i % 3 == 2;
            Assert.Equal(kept, first[i].IsAlive);
            if (kept) Assert.False(first[i].IsPendingDestroy);
            // Looking up by name shows that the registry agrees with the object's own flags:
            // survivors are found as the same instance, the others not at all.
            Assert.Equal(kept ? first[i] : null, Objects.FindObject(first[i].Name));
        }
        Assert.All(later, go => Assert.Same(go, Objects.FindObject(go.Name)));
    }

    [Fact]
    public void Destroy_leaves_the_object_alive_for_the_rest_of_the_frame_and_removes_it_at_its_end()
    {
        using var host = TestScenes.Host();
        var journal = Journal.Attach(host);
        var killer = new GameObject("Killer").AddComponent<Recorder>();
        var victim = new GameObject("Victim").AddComponent<Recorder>();
        var witness = new GameObject("Witness").AddComponent<Recorder>();
        host.Step();
        var seenLater = new List<(bool Alive, bool Pending)>();
        // The killer is created first, so its Update runs ahead of the victim's. The victim still
        // gets its Update and LateUpdate in that frame. The hook clears itself so that it fires
        // once.
        killer.WhenUpdate = () =>
        {
            EngineObject.Destroy(victim.GameObject);
            killer.WhenUpdate = null;
        };
        witness.WhenLateUpdate = () => seenLater.Add((victim.GameObject.IsAlive, victim.GameObject.IsPendingDestroy));
        journal.Clear();

        host.Step();

        Assert.Equal([(true, true)], seenLater);
        Assert.Equal(["Victim.Update", "Victim.LateUpdate", "Victim.OnDisable", "Victim.OnDestroy"], journal.Of("Victim"));
        // The removal waits for the LateUpdate pass, including that of an object created after the
        // victim.
        Assert.True(journal.IndexOf("Witness.LateUpdate") < journal.IndexOf("Victim.OnDisable"));
        var dead = victim.GameObject;
        // Destroying an object does not turn references to it into null, so code that holds one
        // has to ask IsAlive.
        Assert.NotNull(dead);
        Assert.False(dead.IsAlive);
        Assert.False(victim.IsAlive);
        Assert.Null(dead.GetComponent<Recorder>());
        Assert.Null(Objects.FindObject("Victim"));
        Assert.DoesNotContain(dead, SceneManager.GetActiveScene().GetRootGameObjects());

        journal.Clear();
        host.Step();

        Assert.Empty(journal.Of("Victim"));
    }

    [Fact]
    public void DestroyImmediate_runs_the_disable_and_destroy_callbacks_before_it_returns()
    {
        using var host = TestScenes.Host();
        var journal = Journal.Attach(host);
        var target = new GameObject("Target").AddComponent<Recorder>();
        host.Step();
        var updates = host.Runtime.UpdateCount;
        journal.Clear();

        EngineObject.DestroyImmediate(target.GameObject);

        Assert.Equal(["Target.OnDisable", "Target.OnDestroy"], journal.Entries);
        Assert.False(target.GameObject.IsAlive);
        // The update count falls by one before any further step, so the behaviour leaves the
        // update list inside the call.
        Assert.Equal(updates - 1, host.Runtime.UpdateCount);
        EngineObject.DestroyImmediate(target.GameObject); // a second destroy is harmless
        // Queues the component of an object that is already gone. The two entries from the first
        // destroy must remain the only ones.
        EngineObject.Destroy(target);
        host.Step();
        Assert.Equal(2, journal.Entries.Count);
    }

    /// <summary>
    /// Both routes must give the same order. Since the whole family is disabled first, a parent's
    /// OnDestroy runs when its descendants are already off.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_a_parent_destroys_its_descendants_disabling_all_before_destroying_any(bool immediate)
    {
        using var host = TestScenes.Host();
        var journal = Journal.Attach(host);
        var (parent, child, grandchild) = Family();
        var bystander = new GameObject("Bystander").AddComponent<QuietRecorder>();
        host.Step();
        journal.Clear();

        if (immediate) EngineObject.DestroyImmediate(parent.GameObject);
        else
        {
            EngineObject.Destroy(parent.GameObject);
            host.Step();
        }

        Assert.Equal(
            ["Parent.OnDisable", "Child.OnDisable", "Grandchild.OnDisable", "Parent.OnDestroy", "Child.OnDestroy", "Grandchild.OnDestroy"],
            journal.Lifecycle());
        Assert.All(new[] { parent, child, grandchild }, r => Assert.False(r.GameObject.IsAlive));
        Assert.True(bystander.IsAlive);
        Assert.Equal([bystander.GameObject], SceneManager.GetActiveScene().GetRootGameObjects());
        Assert.Equal([bystander], Objects.FindAll<Behaviour>(includeInactive: true));
    }

    [Fact]
    public void Destroying_a_child_or_a_component_leaves_the_rest_of_the_object_alive()
    {
        using var host = TestScenes.Host();
        var journal = Journal.Attach(host);
        var (parent, child, _) = Family();
        var extra = parent.GameObject.AddComponent<QuietRecorder>();
        host.Step();
        journal.Clear();

        // Queued destroys run in the order they were asked for, and each one finishes before the
        // next: the child's whole branch goes first, then the extra component. The request for the
        // transform is refused with an error, since a game object cannot be without one.
        EngineObject.Destroy(child.GameObject);
        EngineObject.Destroy(extra);
        EngineObject.Destroy(parent.Transform);
        host.Step();

        Assert.True(parent.IsAlive);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Null(parent.GameObject.GetComponent<QuietRecorder>());
        Assert.Same(parent, parent.GameObject.GetComponent<Recorder>());
        Assert.True(parent.Transform.IsAlive);
        Assert.True(host.Log.Contains("cannot be destroyed on its own", LogLevel.Error));
        // The QuietRecorder on the parent reports under the parent's name.
        Assert.Equal(
            ["Child.OnDisable", "Grandchild.OnDisable", "Child.OnDestroy", "Grandchild.OnDestroy", "Parent.OnDisable", "Parent.OnDestroy"],
            journal.Lifecycle());
    }

    [Fact]
    public void Instance_ids_stay_unique_as_objects_come_and_go()
    {
        using var host = TestScenes.Host();
        var made = new List<EngineObject>();
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 40; i++)
            {
                var go = new GameObject($"Item{i}");
                made.Add(go);
                made.Add(go.Transform);
                made.Add(go.AddComponent<RoutineOwner>());
            }
            for (var i = made.Count - 1; i >= 0; i -= 6)
                if (made[i] is GameObject go) EngineObject.Destroy(go);
            host.Step();
        }

        // Game objects, transforms and components share one set of ids: three rounds of 40 objects
        // with three entries each give 360 that must all differ.
        Assert.Equal(made.Count, made.Select(o => o.InstanceId).Distinct().Count());
    }

    [Fact]
    public void Component_searches_skip_inactive_objects_unless_asked()
    {
        using var host = TestScenes.Host();
        var root = new GameObject("Root");
        var hidden = new GameObject("Hidden").AddComponent<QuietRecorder>();
        var shown = new GameObject("Shown").AddComponent<QuietRecorder>();
        var deep = new GameObject("Deep");
        hidden.Transform.SetParent(root.Transform);
        shown.Transform.SetParent(root.Transform);
        deep.Transform.SetParent(hidden.Transform);
        hidden.GameObject.SetActive(false);

        // Hidden is the first child, so finding Shown means that the search passed over an
        // inactive match and went on.
        Assert.Same(shown, root.GetComponentInChildren<QuietRecorder>());
        Assert.Same(hidden, root.GetComponentInChildren<QuietRecorder>(includeInactive: true));
        Assert.Equal([hidden, shown], root.GetComponentsInChildren<QuietRecorder>(includeInactive: true));
        // Deep sits below Hidden, whose recorder is the one match on the way up, and it is skipped
        // for being inactive.
        Assert.Null(deep.GetComponentInParent<QuietRecorder>());
        Assert.Same(hidden, deep.GetComponentInParent<QuietRecorder>(includeInactive: true));
        Assert.Equal([shown], Objects.FindAll<QuietRecorder>());
        // A path lookup is not held back by inactive objects: it goes through Hidden to reach
        // Deep.
        Assert.Same(deep.Transform, root.Transform.Find("Hidden/Deep"));
    }

    /// <summary>
    /// The move is refused with a logged error and no exception, and the item stays an active root
    /// of the scene.
    /// </summary>
    [Fact]
    public void A_transform_cannot_be_moved_under_a_destroyed_parent()
    {
        using var host = TestScenes.Host();
        var gone = new GameObject("Gone");
        var item = new GameObject("Item").AddComponent<Recorder>();
        EngineObject.DestroyImmediate(gone);

        item.Transform.SetParent(gone.Transform);

        Assert.Null(item.Transform.Parent);
        Assert.True(item.GameObject.ActiveInHierarchy);
        Assert.Contains(item.GameObject, SceneManager.GetActiveScene().GetRootGameObjects());
        Assert.True(host.Log.Contains("one of them is destroyed", LogLevel.Error));
    }

    /// <summary>
    /// Accepting this would close the chain into a ring with no root. The old links must be intact
    /// afterwards, which is why the grandchild's Root is checked too.
    /// </summary>
    [Fact]
    public void A_transform_cannot_be_made_a_child_of_its_own_descendant()
    {
        using var host = TestScenes.Host();
        var (parent, _, grandchild) = Family();

        parent.Transform.SetParent(grandchild.Transform);

        Assert.Null(parent.Transform.Parent);
        Assert.Same(parent.Transform, grandchild.Transform.Root);
        Assert.True(host.Log.Contains("own descendant", LogLevel.Error));
    }

    [Fact]
    public void Setting_a_child_as_last_sibling_moves_it_behind_the_others_and_leaves_a_root_alone()
    {
        using var host = TestScenes.Host();
        var parent = new GameObject("Parent");
        var names = new[] { "A", "B", "C" };
        var kids = names.Select(n => new GameObject(n)).ToArray();
        foreach (var k in kids) k.Transform.SetParent(parent.Transform);

        kids[0].Transform.SetAsLastSibling();
        Assert.Equal(["B", "C", "A"], parent.Transform.Children.Select(c => c.Name));
        // Repeating the call on a child that is already last must leave the order as it is.
        kids[0].Transform.SetAsLastSibling();
        Assert.Equal(["B", "C", "A"], parent.Transform.Children.Select(c => c.Name));
        parent.Transform.SetAsLastSibling(); // a root: nothing to reorder, nothing thrown
        Assert.Null(parent.Transform.Parent);
    }
}
