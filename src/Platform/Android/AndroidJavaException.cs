namespace Platform.Android;

/// <summary>An error raised on the Android side of the bridge (a missing class or method, a bad argument, a failed call).</summary>
public sealed class AndroidJavaException(string message) : Exception(message);
