namespace Qorvanguard.Game.Player.Wallet;

/// <summary>Answers a wallet change: true on success.</summary>
public delegate void WalletUpdateCallback(bool success);
