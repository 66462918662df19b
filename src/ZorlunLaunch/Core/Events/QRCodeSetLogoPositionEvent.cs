using System.Numerics;

namespace ZorlunLaunch.Core.Events;

/// <summary>World position of the scanner's logo area.</summary>
public readonly record struct QRCodeSetLogoPositionEvent(Vector3 Position);
