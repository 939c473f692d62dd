using System.Numerics;
using Engine.Rendering;

/// <summary>The coin counter on screen: the camera that draws it and its screen point.</summary>
public readonly record struct CoinCounterAim(Camera Camera, Vector3 ScreenPoint);
