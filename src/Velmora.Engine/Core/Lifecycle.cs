namespace Velmora.Engine;

/// <summary>
/// The life of the scene's components: registration as objects join the tree, start steps once a component's
/// object is active, the per-frame steps of active objects (kept as an index that changes only when activation or
/// the tree does), and destruction at the end of the frame it was asked for in. The scene owns it
/// (<see cref="Scene.Lifecycle"/>) and runs its steps from <see cref="Scene.Frame"/>.
/// </summary>
public sealed class Lifecycle
{
    private readonly Scene scene;
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> updatable = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly List<SceneObject> losingChildren = new();
    // the indices (in updatable) of the components whose objects are active in the hierarchy, in the same order: the
    // per-frame steps of inactive objects are not looked at, frame after frame, until activation or the tree changes
    private readonly List<int> activeUpdatable = new();
    private bool activeUpdatableDue = true;
    // whether a pending start step may have become ready: set when components are registered, objects move in the tree
    // or activation changes; while it is clear the frame does not scan the components waiting in inactive objects
    private bool startsDue;

    internal Lifecycle(Scene scene) => this.scene = scene;

    /// <summary>Asks for the object to be removed at the end of this frame; until then it stays a child.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyPending || obj.IsDestroyed) return;
        obj.IsDestroyPending = true;
        pendingDestroy.Add(obj);
        scene.Invalidate();
    }

    internal void Attach(SceneObject obj)
    {
        startsDue = true;
        activeUpdatableDue = true;
        obj.SetSceneRecursive(scene);
        AttachTree(obj);
    }

    private void AttachTree(SceneObject o)
    {
        if (o.Tag != null) scene.Tags.Add(o);
        foreach (var c in o.ComponentList) Register(c);
        foreach (var child in o.ChildList) AttachTree(child);
    }

    internal void Register(Component c)
    {
        if (c.Registered) return;
        c.Registered = true;
        if (!c.Started) { pendingStart.Add(c); startsDue = true; }
        if (HasOwnUpdate(c.GetType())) { updatable.Add(c); activeUpdatableDue = true; }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> ownUpdate = new();

    /// <summary>Whether the component's class overrides <see cref="Component.Update"/> (looked up once per class).</summary>
    private static bool HasOwnUpdate([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.All)] Type t)
    {
        if (ownUpdate.TryGetValue(t, out var own)) return own;
        var update = t.GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return ownUpdate[t] = update != null && update.DeclaringType != typeof(Component);
    }

    /// <summary>An object was shown or hidden: start steps and per-frame steps are looked at again, and the input
    /// router and the focus hear of it.</summary>
    internal void ActivationChanged(SceneObject obj, bool wasShown)
    {
        startsDue = true;
        activeUpdatableDue = true;
        scene.Input.ShownChanged(obj, wasShown);
        scene.Focus.ShownChanged();
    }

    /// <summary>Runs the start steps that are ready; true when any ran.</summary>
    internal bool RunPendingStarts()
    {
        if (!startsDue) return false;
        startsDue = false;
        if (pendingStart.Count == 0) return false;
        bool ran = false;
        // Starting can create objects (and so more pending starts): loop until none is ready.
        for (int guard = 0; guard < 64; guard++)
        {
            bool any = false;
            // the ones that still wait are moved down over the ones that went, in one pass; components registered by
            // a start step are appended at the end and reached by this same pass
            int kept = 0;
            for (int i = 0; i < pendingStart.Count; i++)
            {
                var c = pendingStart[i];
                if (!c.IsAlive) continue;
                if (!c.Owner.ActiveInHierarchy) { pendingStart[kept++] = c; continue; }
                c.Started = true;
                try { c.Start(); }
                catch (Exception e) { scene.Report(e, $"{c.GetType().Name}.Start"); }
                any = true;
            }
            pendingStart.RemoveRange(kept, pendingStart.Count - kept);
            if (!any) break;
            ran = true;
        }
        return ran;
    }

    /// <summary>The per-frame steps, in registration order, of the started components of active objects.</summary>
    internal void RunUpdates()
    {
        if (activeUpdatableDue)
        {
            activeUpdatableDue = false;
            activeUpdatable.Clear();
            for (int i = 0; i < updatable.Count; i++)
                if (updatable[i].Owner.ActiveInHierarchy) activeUpdatable.Add(i);
        }
        for (int j = 0; j < activeUpdatable.Count; j++)
        {
            int i = activeUpdatable[j];
            var c = updatable[i];
            if (!c.Started || !c.IsAlive) continue;
            RunUpdate(c);
            if (!activeUpdatableDue) continue;
            // a step changed activation or the tree: the rest of the frame looks at every component, as it stands now
            for (int k = i + 1; k < updatable.Count; k++)
            {
                var d = updatable[k];
                if (d.Started && d.IsAlive && d.Owner.ActiveInHierarchy) RunUpdate(d);
            }
            break;
        }
    }

    private void RunUpdate(Component c)
    {
        // as Scene.Guard does, without making a delegate and a name for every step of every frame
        try { c.Update(); }
        catch (Exception e) { scene.Report(e, $"{c.GetType().Name}.Update"); }
    }

    /// <summary>Removes the objects whose destruction was asked for; true when there were any.</summary>
    internal bool DestroyPending()
    {
        if (pendingDestroy.Count == 0) return false;
        // every parent drops its destroyed children in one pass (removing them one by one would be quadratic)
        foreach (var obj in pendingDestroy)
        {
            var parent = obj.Parent;
            if (parent == null || obj.RemovalDue) continue;
            obj.RemovalDue = true;
            if (!parent.LosingChildren) { parent.LosingChildren = true; losingChildren.Add(parent); }
        }
        foreach (var parent in losingChildren)
        {
            parent.LosingChildren = false;
            parent.ChildList.RemoveAll(static c =>
            {
                if (!c.RemovalDue) return false;
                c.RemovalDue = false;
                c.DetachFromParent();
                return true;
            });
        }
        losingChildren.Clear();
        foreach (var obj in pendingDestroy) MarkDestroyed(obj);
        pendingDestroy.Clear();
        if (updatable.RemoveAll(c => !c.IsAlive) > 0) activeUpdatableDue = true;
        pendingStart.RemoveAll(c => !c.IsAlive);
        return true;
    }

    private void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        scene.Focus.Destroyed(o);
        foreach (var child in o.ChildList) MarkDestroyed(child);
    }
}
