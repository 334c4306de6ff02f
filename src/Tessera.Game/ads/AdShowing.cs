namespace Tessera.Game.Ads;

/// <summary>A full-screen advertisement on screen: its kind ("interstitial" or "rewarded"), seconds until it can close or rewards, and whether the leave-early question is up.</summary>
public sealed record AdShowing(string Kind, double SecondsLeft, bool CanClose, bool Confirming);
