namespace Platform.Android;

/// <summary>A handle to an Android class, for its static fields and methods.</summary>
public sealed class AndroidJavaClass : AndroidJavaObject
{
    /// <summary>Finds the class; an unknown name is an <see cref="AndroidJavaException"/>.</summary>
    public AndroidJavaClass(string className) : base(JavaRuntime.FindClass(className)) { }

    public T GetStatic<T>(string fieldName) => Get<T>(fieldName);

    public void CallStatic(string methodName, params object?[] args) => Call(methodName, args);

    public T CallStatic<T>(string methodName, params object?[] args) => Call<T>(methodName, args);
}
