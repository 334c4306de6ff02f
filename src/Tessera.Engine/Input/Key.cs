namespace Tessera.Engine.Input;

/// <summary>Keys the game reads: the back key, the letters, the digits 1 to 4 and the keys that move and press.</summary>
public enum Key
{
    None,
    Back,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    One, Two, Three, Four,
    Tab,
    /// <summary>Tab with Shift held: the focus goes backwards.</summary>
    BackTab,
    Up, Down, Left, Right,
    Enter, Space,
}
