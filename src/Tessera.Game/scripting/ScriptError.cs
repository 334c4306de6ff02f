namespace Tessera.Game.Scripting;

/// <summary>A script line that cannot be run.</summary>
public sealed class ScriptError : Exception
{
    public ScriptError(string message)
        : base(message)
    {
    }
}
