using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Art;

internal static class Jit
{
    /// <summary>
    /// The art is drawn once, at start-up, before tiered compilation would get round to optimising the
    /// per-pixel code; marking it Hot has it compiled fully optimised on first call, which is several times faster.
    /// </summary>
    public const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;
}
