using System.Globalization;
using CropSlide.Sdk.Bridge;
using CropSlide.Sdk.Bridge.Java;

namespace CropSlide.Tests.Sdk.Bridge;
/// <summary>
/// A stand-in for the phone's native side: it names its classes through the activity, answers calls on the bridge
/// object by method name, records every call, and calls back on threads of its own.
/// </summary>
public sealed class FakeNative : IJavaInterop
{
    public const string BridgeClass = "fake.NativeBridge";

    public const string DefaultClasses =
        "{\"bridge\":\"fake.NativeBridge\",\"iad\":\"fake.IAd\",\"iab\":\"fake.IAb\",\"intp\":\"fake.INtp\",\"ishare\":\"fake.IShare\"}";

    private readonly object _gate = new();
    private readonly List<(string Method, object?[] Args)> _calls = new();
    private readonly Dictionary<string, Func<object?[], object?>> _answers = new();

    /// <summary>The activity's text form: the class names.</summary>
    public string Classes = DefaultClasses;

    /// <summary>Classes that do not exist.</summary>
    public readonly HashSet<string> MissingClasses = new();

    /// <summary>Thread ids the callbacks were made on.</summary>
    public readonly List<int> CallbackThreads = new();

    /// <summary>Answers a method of the bridge object (its result, or a throw).</summary>
    public FakeNative Answer(string method, Func<object?[], object?> answer)
    {
        _answers[method] = answer;
        return this;
    }

    public FakeNative Answer(string method, object? value) => Answer(method, _ => value);

    public IJavaClass FindClass(string className)
    {
        if (MissingClasses.Contains(className)) throw new JavaException("ClassNotFoundException: " + className);
        if (className == AndroidClass.PlayerClassName) return new FakeClass("currentActivity", new Activity(this));
        if (className == BridgeClass) return new FakeClass("sInstance", new BridgeObject(this));
        throw new JavaException("ClassNotFoundException: " + className);
    }

    /// <summary>Every call on the bridge object so far, as text: Method(arg, arg...).</summary>
    public List<string> Calls
    {
        get
        {
            lock (_gate) return _calls.Select(c => Format(c.Method, c.Args)).ToList();
        }
    }

    public void ClearCalls()
    {
        lock (_gate) _calls.Clear();
    }

    /// <summary>The callback object passed last as an argument of <paramref name="method"/>.</summary>
    public T LastProxy<T>(string method) where T : JavaProxy
    {
        lock (_gate)
        {
            for (var i = _calls.Count - 1; i >= 0; i--)
                if (_calls[i].Method == method)
                    foreach (var a in _calls[i].Args)
                        if (a is T t) return t;
        }
        throw new InvalidOperationException("no " + typeof(T).Name + " was passed to " + method);
    }

    /// <summary>Calls the callback object from a new thread and waits for it, as the native side does.</summary>
    public object? Fire(JavaProxy proxy, string method, params object?[] args)
    {
        object? result = null;
        Exception? failure = null;
        var t = new Thread(() =>
        {
            lock (_gate) CallbackThreads.Add(Environment.CurrentManagedThreadId);
            try
            {
                result = proxy.Invoke(method, args);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        t.Start();
        t.Join();
        if (failure != null) throw new InvalidOperationException("a callback threw into the native side", failure);
        return result;
    }

    private object? Receive(string method, object?[] args)
    {
        lock (_gate) _calls.Add((method, args));
        return _answers.TryGetValue(method, out var answer) ? answer(args) : null;
    }

    internal static string Format(string method, object?[] args) =>
        method + "(" + string.Join(",", args.Select(FormatArg)) + ")";

    private static string FormatArg(object? a) => a switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        JavaProxy p => "<" + p.javaInterface + ">",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => a.ToString() ?? "",
    };

    private sealed class FakeClass(string field, IJavaObject value) : IJavaClass
    {
        public IJavaObject GetStatic(string fieldName) =>
            fieldName == field ? value : throw new JavaException("NoSuchFieldError: " + fieldName);
    }

    private sealed class Activity(FakeNative native) : IJavaObject
    {
        public void Call(string methodName, params object?[] args) => throw new JavaException("NoSuchMethodError: " + methodName);

        public T Call<T>(string methodName, params object?[] args) =>
            methodName == "toString" ? (T)(object)native.Classes : throw new JavaException("NoSuchMethodError: " + methodName);
    }

    private sealed class BridgeObject(FakeNative native) : IJavaObject
    {
        public void Call(string methodName, params object?[] args) => native.Receive(methodName, args);

        public T Call<T>(string methodName, params object?[] args)
        {
            var answer = native.Receive(methodName, args);
            if (answer == null) return default!;
            if (answer is T t) return t;
            throw new JavaException("ClassCastException: " + methodName + " answered " + answer.GetType().Name);
        }
    }
}
