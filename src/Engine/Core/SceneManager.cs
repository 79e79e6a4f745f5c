namespace Engine.Core;

/// <summary>
/// Scenes by build index. A scene is a builder that creates its objects and wires their fields; a load
/// runs the builder at the start of a later frame (never inside the call), then reports done. A scene
/// registered with a readiness condition (it needs content still loading on a worker) is built on the
/// first frame at which the condition holds; loads asked for after it wait behind it, in order.
/// Single loads destroy the objects of every loaded scene except those marked to survive.
/// </summary>
public static class SceneManager
{
    private sealed class State
    {
        public readonly Dictionary<int, (string name, Action<Scene> build, Func<bool>? ready)> Builders = new();
        public readonly List<Scene> Loaded = new();
        public readonly List<SceneLoad> Pending = new();
        public readonly Scene Survivors = new(-2, "Survivors") { IsLoaded = true };
        public Scene? Active;
    }

    private static readonly PerWorld<State> state = new(() => new State());
    private static State S => state.Get();
    private static Dictionary<int, (string name, Action<Scene> build, Func<bool>? ready)> Builders => S.Builders;
    private static List<Scene> Loaded => S.Loaded;
    private static List<SceneLoad> Pending => S.Pending;

    /// <summary>The scene new root objects join.</summary>
    public static Scene ActiveScene
    {
        get
        {
            if (S.Active == null)
            {
                S.Active = new Scene(-1, "Untitled") { IsLoaded = true };
                Loaded.Add(S.Active);
            }
            return S.Active;
        }
    }

    public static IReadOnlyList<Scene> LoadedScenes => Loaded;

    /// <summary>Registers the builder of a scene under its build index; <paramref name="ready"/> says when it can be built.</summary>
    public static void Register(int buildIndex, string name, Action<Scene> build, Func<bool>? ready = null) =>
        Builders[buildIndex] = (name, build, ready);

    public static bool HasScene(int buildIndex) => Builders.ContainsKey(buildIndex);

    /// <summary>Starts loading a scene; it is built at the start of the next frame.</summary>
    public static SceneLoad LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!Builders.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene is registered under build index {buildIndex}.");
        var load = new SceneLoad(buildIndex, mode);
        Pending.Add(load);
        return load;
    }

    public static Scene? GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var s in Loaded)
            if (s.BuildIndex == buildIndex) return s;
        return null;
    }

    /// <summary>Runs the scene loads requested before this frame, up to the first whose scene is not ready yet.</summary>
    internal static void ProcessLoads()
    {
        int ready = 0;
        while (ready < Pending.Count && Builders[Pending[ready].BuildIndex].ready?.Invoke() != false) ready++;
        if (ready == 0) return;
        // Builders may ask for more loads: those join the queue behind the ones still waiting.
        var loads = Pending.GetRange(0, ready);
        Pending.RemoveRange(0, ready);
        foreach (var load in loads)
            Build(load);
    }

    private static void Build(SceneLoad load)
    {
        var (name, build, _) = Builders[load.BuildIndex];
        if (load.Mode == LoadSceneMode.Single)
        {
            foreach (var scene in Loaded.ToArray())
            {
                foreach (var root in scene.Roots.ToArray())
                    if (!root.SurvivesSceneChanges) World.DestroyNow(root);
                scene.IsLoaded = false;
            }
            Loaded.Clear();
            S.Active = null;
        }
        var created = new Scene(load.BuildIndex, name) { IsLoaded = true };
        Loaded.Add(created);
        if (load.Mode == LoadSceneMode.Single) S.Active = created;
        var previous = World.BuildingScene;
        World.BuildingScene = created;
        try
        {
            using (World.Construct())
                build(created);
        }
        finally
        {
            World.BuildingScene = previous;
        }
        load.Scene = created;
        load.IsDone = true;
    }

    internal static void MoveToSurvivors(GameObject root)
    {
        if (root.Scene == S.Survivors) return;
        root.Scene?.RemoveRoot(root);
        root.MoveToScene(S.Survivors);
        S.Survivors.AddRoot(root);
    }

    /// <summary>Loaded scenes in load order, then the objects that survive scene changes.</summary>
    internal static IEnumerable<Scene> LoadedScenesWithSurvivors()
    {
        foreach (var s in Loaded) yield return s;
        yield return S.Survivors;
    }
}
