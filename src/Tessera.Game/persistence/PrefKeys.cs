namespace Tessera.Game.Persistence;

/// <summary>Every key the game keeps between runs.</summary>
public static class PrefKeys
{
    public const string Sound = "Tavroskblock3d_key_sound";
    public const string Music = "Tavroskblock3d_key_music";
    public const string TipBomb = "Tavroskblock_tip_boomb";
    public const string TipTime = "Tavroskblock_tip_time";
    public const string Rate = "RATEMELVORANTH";
    public const string Help = "Tavroskblock_pelmor_help";

    /// <summary>In the engine's own store, not the preference file.</summary>
    public const string Name = "Name";
}
