namespace Zandor;

/// <summary>The metal character broke a wall: the camera shakes.</summary>
public sealed class CameraWallBreakImpulseMessageBrokerData;
