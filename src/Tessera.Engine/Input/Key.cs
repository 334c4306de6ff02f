namespace Tessera.Engine.Input;

/// <summary>Keys the game reads: the back key and the letters.</summary>
public enum Key
{
    None,
    Back,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
}
