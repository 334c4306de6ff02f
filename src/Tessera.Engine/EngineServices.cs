using Tessera.Engine.Audio;
using Tessera.Engine.Net;
using Tessera.Engine.Platform;
using Tessera.Engine.Storage;

namespace Tessera.Engine;

/// <summary>What the host injects: everything that differs between a player's machine and a test.</summary>
public sealed class EngineServices
{
    public required IAudioDevice Audio { get; init; }

    public required IPlatform Platform { get; init; }

    public required IPreferenceStore Prefs { get; init; }

    public required IKeyValueStore KeyValues { get; init; }

    public required IResourceLoader Resources { get; init; }

    public required IHttpGet Http { get; init; }

    public required DataFolder Folder { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>The developer keys are on (a run started with --dev).</summary>
    public bool DeveloperKeys { get; init; }
}
