namespace Tessera.Game.Ads;

/// <summary>Why a load or a display failed.</summary>
public enum AdError
{
    NoFill = 204,
    NotReady = 400,
    DisplayFailed = 500,
}
