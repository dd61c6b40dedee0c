namespace Zandor;

/// <summary>The character took a step: the camera gives a small shake.</summary>
public sealed class CameraMetalWalkImpulseMessageBrokerData;
