using Tessera.Engine.Diagnostics;

namespace Tessera.Engine.Scene;

/// <summary>Scenes by name: a builder per name; loading happens at the end of the frame.</summary>
public sealed class SceneDirector
{
    private readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);
    private readonly World world;
    private string? pending;

    internal SceneDirector(World world)
    {
        this.world = world;
    }

    /// <summary>Name of the scene on screen ("" before the first load).</summary>
    public string Current { get; private set; } = "";

    /// <summary>Raised once a scene has been built, the last one's objects gone.</summary>
    public event Action? Loaded;

    public void Register(string name, Action<World> build) => builders[name] = build;

    /// <summary>Loads the scene at the end of this frame: every object that does not survive scene changes goes.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"No scene named \"{name}\"");
            return;
        }
        pending = name;
    }

    /// <summary>Loads at once (start-up).</summary>
    public void LoadNow(string name)
    {
        pending = name;
        ApplyPending();
    }

    internal void ApplyPending()
    {
        if (pending == null) return;
        string name = pending;
        pending = null;
        world.ClearScene();
        Current = name;
        builders[name](world);
        Loaded?.Invoke();
    }
}
