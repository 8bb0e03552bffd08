namespace Toybox.Toys.LieDetector;

/// <summary>Where a scan is: waiting, scanning, a verdict shown, or cut short.</summary>
public enum GameState { START = 0, PLAYING = 1, GAMEOVER = 2, CANCELE = 3 }
