/*
 * Destroys game objects and components, either deferred or at once. A request flags its target as
 * pending and queues it; draining the queue runs the hooks and unlinks the target. A game object
 * is first deactivated, then gets its destroy hooks, leaves its parent or scene, and is finally
 * flagged destroyed with its subtree. Scene loading skips the queue and destroys roots directly.
 */
namespace Pylo.Platform.Objects;

public sealed partial class World
{
    internal void RequestDestroy(EngineObject o)
    {
        o.IsDestroyPending = true;
        // The whole subtree is flagged at request time, so checks such as BoxCollider.IsLive turn
        // false before any hook runs.
        if (o is GameObject go) MarkPending(go);
        _destroyQueue.Add(o);

        static void MarkPending(GameObject g)
        {
            g.IsDestroyPending = true;
            foreach (var c in g.components) c.IsDestroyPending = true;
            foreach (var child in g.Transform.Children) MarkPending(child.GameObject);
        }
    }

    /// <summary>Carries out the destruction requested this frame (and any its hooks request).</summary>
    internal void ProcessDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            // Hooks may queue more while the copy is walked; the outer loop takes those in the
            // same call.
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    internal void DestroyNow(EngineObject o)
    {
        // With a parent and its child both queued, destroying the parent first flags the child,
        // whose own entry then stops here.
        if (o.IsDestroyed) return;
        switch (o)
        {
            case GameObject go: DestroyObject(go); break;
            case Transform t: DestroyObject(t.GameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy) PropagateActive(go, false);
        RunDestroyHooks(go);
        if (go.Transform.Parent != null) go.Transform.DetachFromParentForDestroy();
        else RemoveRoot(go);
        MarkDestroyed(go);

        void RunDestroyHooks(GameObject g)
        {
            foreach (var child in g.Transform.Children.ToArray()) RunDestroyHooks(child.GameObject);
            foreach (var c in g.components.ToArray())
            {
                Host.Routines.StopAll(c);
                Host.Invokes.Cancel(c, null);
                // A component that never woke gets no OnDestroy.
                if (c.awoken && !c.IsDestroyed) c.OnDestroy();
            }
        }
    }

    /// <summary>
    /// Must follow the destroy hooks, because IsDestroyed suppresses OnDestroy.
    /// </summary>
    static void MarkDestroyed(GameObject g)
    {
        foreach (var child in g.Transform.Children) MarkDestroyed(child.GameObject);
        foreach (var c in g.components) { c.IsDestroyed = true; c.IsDestroyPending = false; }
        g.IsDestroyed = true;
        g.IsDestroyPending = false;
    }

    void DestroyComponent(Component c)
    {
        if (c.enabledCalled) Disable(c);
        Host.Routines.StopAll(c);
        Host.Invokes.Cancel(c, null);
        if (c.awoken) c.OnDestroy();
        c.GameObject.components.Remove(c);
        c.IsDestroyed = true;
        c.IsDestroyPending = false;
    }
}
