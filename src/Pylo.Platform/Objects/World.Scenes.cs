namespace Pylo.Platform.Objects;

public sealed partial class World
{
    internal SceneLoad RequestLoad(string name)
    {
        Scenes.BuilderOf(name); // fail now, in the caller, for an unknown scene
        var load = new SceneLoad(name);
        _pendingLoads.Add((name, load));
        return load;
    }

    /// <summary>Carries out the loads requested before this frame began.</summary>
    internal void ProcessLoads()
    {
        if (_pendingLoads.Count == 0) return;
        var batch = _pendingLoads.ToArray();
        _pendingLoads.Clear();
        foreach (var (name, load) in batch)
        {
            LoadNow(name);
            load.IsDone = true;
        }
    }

    internal void LoadNow(string name)
    {
        var builder = Scenes.BuilderOf(name);
        var old = ActiveScene;
        foreach (var root in old.roots.ToArray()) DestroyObject(root);
        old.IsLoaded = false;
        var scene = new Scene(name);
        ActiveScene = scene;
        BeginBuild();
        try { builder(scene); }
        finally { EndBuild(); }
    }

    /// <summary>Clears everything, persistent objects included (host shutdown).</summary>
    internal void DestroyAll()
    {
        foreach (var s in LoadedScenes.ToArray())
            foreach (var root in s.roots.ToArray()) DestroyObject(root);
        ProcessDestroys();
    }
}
