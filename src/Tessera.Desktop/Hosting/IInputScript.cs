namespace Tessera.Desktop.Hosting;

/// <summary>Scripted input in place of the player's: applied once before every frame.</summary>
internal interface IInputScript
{
    /// <summary>Applies this frame's input; false when the script has ended.</summary>
    bool BeforeFrame();

    /// <summary>0 when the script ran to its end, 2 after a bad line.</summary>
    int ExitCode { get; }
}
