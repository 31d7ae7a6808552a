namespace CropSlide.Sdk.Bridge.Java;

/// <summary>
/// The little of the engine's Java interop the phone bridge needs: classes by name, static fields, calls by method
/// name with typed results, and interface proxies that the Java side calls by method name. Arguments are int, long,
/// bool, double, string, or <see cref="JavaProxy"/> objects.
/// </summary>
public interface IJavaInterop
{
    /// <summary>The class of that fully qualified name; throws <see cref="JavaException"/> when it does not exist.</summary>
    IJavaClass FindClass(string className);
}

/// <summary>A Java class.</summary>
public interface IJavaClass
{
    /// <summary>The object held by the static field; throws <see cref="JavaException"/> when the field is missing or null.</summary>
    IJavaObject GetStatic(string fieldName);
}

/// <summary>A Java object, called by method name.</summary>
public interface IJavaObject
{
    /// <summary>Calls a method without a result; throws <see cref="JavaException"/> for a native failure.</summary>
    void Call(string methodName, params object?[] args);

    /// <summary>Calls a method and converts its result; throws <see cref="JavaException"/> for a native failure.</summary>
    T Call<T>(string methodName, params object?[] args);
}

/// <summary>A native failure: a missing class, field or method, or an exception raised on the Java side.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message)
        : base(message)
    {
    }

    public JavaException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// A C# object handed to Java as an implementation of a Java interface: the Java side calls <see cref="Invoke"/> with
/// the method name and arguments, on its own threads.
/// </summary>
public abstract class JavaProxy
{
    protected JavaProxy(string javaInterface)
    {
        this.javaInterface = javaInterface ?? "";
    }

    /// <summary>The fully qualified name of the Java interface this object implements.</summary>
    public string javaInterface { get; }

    /// <summary>One call from the Java side; any thread. Unknown methods and bad arguments are logged and ignored.</summary>
    public abstract object? Invoke(string methodName, object?[] args);

    /// <summary>The argument at <paramref name="index"/> as a <typeparamref name="T"/>, or false when it is missing or of another kind.</summary>
    protected static bool TryArg<T>(object?[]? args, int index, out T value)
    {
        if (args != null && index >= 0 && index < args.Length && args[index] is T t)
        {
            value = t;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>A numeric argument widened to double (Java may pass an int where a double is declared).</summary>
    protected static bool TryDouble(object?[]? args, int index, out double value)
    {
        value = 0;
        if (args == null || index < 0 || index >= args.Length) return false;
        switch (args[index])
        {
            case double d: value = d; return true;
            case float f: value = f; return true;
            case int i: value = i; return true;
            case long l: value = l; return true;
            default: return false;
        }
    }
}
