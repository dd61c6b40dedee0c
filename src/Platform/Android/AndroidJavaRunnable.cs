namespace Platform.Android;

/// <summary>Work handed to the Android side to run there, such as on its UI thread.</summary>
public delegate void AndroidJavaRunnable();
