using System.Runtime.ExceptionServices;
using CropSlide.Engine.Core;
using Xunit.Sdk;

namespace CropSlide.Tests.Support;

/// <summary>
/// The engine log lines written by one test while the capture is open. The game turns its failures into error
/// lines, so closing the capture fails the test on any error line it did not declare with <see cref="ExpectError"/>.
/// </summary>
/// <remarks>
/// Lines are told apart by the test that wrote them (the capture follows the test's async flow, threads and tasks it
/// starts included), so tests running in parallel elsewhere don't leak into it. Captures opened inside one another
/// all see the line; an error declared on the inner one is declared on the outer ones too. A line from a thread that
/// does not carry any test's flow (work queued with the thread pool's unsafe calls) reaches every open capture when
/// <see cref="CatchStrayLines"/> is on: a test project whose tests run one at a time turns it on.
/// </remarks>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Innermost = new();
    private static readonly List<LogCapture> Open = new();

    static LogCapture() => Log.AddSink(Route);

    private readonly List<(LogLevel level, string text)> _lines = new();
    private readonly List<string> _expected = new();
    private readonly List<string> _allErrors = new();
    private readonly LogCapture? _outer;
    private Exception? _testFailure;
    private bool _closed;

    /// <summary>The innermost capture open in this test's flow, for a rig that declares what its own fixture makes the game log.</summary>
    public static LogCapture? Current => Innermost.Value;

    /// <summary>Whether lines written outside any test's flow go to every open capture (safe only when tests run one at a time).</summary>
    public static bool CatchStrayLines { get; set; }

    public LogCapture()
    {
        _outer = Innermost.Value;
        Innermost.Value = this;
        lock (Open) Open.Add(this);
        AppDomain.CurrentDomain.FirstChanceException += NoteTestFailure;
    }

    public IReadOnlyList<(LogLevel level, string text)> Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    public IEnumerable<string> Texts(LogLevel level) => Lines.Where(l => l.level == level).Select(l => l.text);

    public IReadOnlyList<string> Errors => Texts(LogLevel.Error).ToArray();

    public IReadOnlyList<string> Warnings => Texts(LogLevel.Warning).ToArray();

    /// <summary>Every line's text, all levels, in order.</summary>
    public IReadOnlyList<string> All => Lines.Select(l => l.text).ToArray();

    /// <summary>Forgets the lines so far for reading; their errors are still checked, and declared errors stay declared.</summary>
    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    /// <summary>Declares that error lines containing <paramref name="fragment"/> are part of what this test expects.</summary>
    public LogCapture ExpectError(string fragment)
    {
        ArgumentException.ThrowIfNullOrEmpty(fragment);
        for (var c = this; c != null; c = c._outer)
            lock (c._expected) c._expected.Add(fragment);
        return this;
    }

    /// <summary>The error lines no declaration covers.</summary>
    public IReadOnlyList<string> Unexpected
    {
        get
        {
            string[] expected;
            lock (_expected) expected = _expected.ToArray();
            lock (_lines) return _allErrors.Where(e => !expected.Any(f => e.Contains(f, StringComparison.Ordinal))).ToArray();
        }
    }

    /// <summary>Throws, listing them, when error lines were written that the test did not declare.</summary>
    public void Verify()
    {
        var unexpected = Unexpected;
        if (unexpected.Count == 0) return;
        var message = "The game logged error lines this test did not declare (log.ExpectError(\"...\") when they are expected):\n  "
                      + string.Join("\n  ", unexpected);
        // An assertion that already failed stays readable: it is kept as the inner exception.
        var failure = _testFailure;
        throw failure == null ? new UnexpectedLogException(message) : new UnexpectedLogException(message, failure);
    }

    /// <summary>Stops collecting and checks the lines (see <see cref="Verify"/>).</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        lock (Open) Open.Remove(this);
        AppDomain.CurrentDomain.FirstChanceException -= NoteTestFailure;
        if (Innermost.Value == this) Innermost.Value = _outer;
        Verify();
    }

    private static void Route(LogLevel level, string text)
    {
        var innermost = Innermost.Value;
        if (innermost == null && CatchStrayLines)
        {
            LogCapture[] open;
            lock (Open) open = Open.ToArray();
            foreach (var c in open) c.Add(level, text);
            return;
        }
        for (var c = innermost; c != null; c = c._outer) c.Add(level, text);
    }

    private void Add(LogLevel level, string text)
    {
        if (_closed) return;
        lock (_lines)
        {
            _lines.Add((level, text));
            if (level == LogLevel.Error) _allErrors.Add(text);
        }
    }

    private void NoteTestFailure(object? sender, FirstChanceExceptionEventArgs e)
    {
        if (e.Exception is XunitException and not UnexpectedLogException && IsActiveHere()) _testFailure ??= e.Exception;
    }

    private bool IsActiveHere()
    {
        for (var c = Innermost.Value; c != null; c = c._outer)
            if (c == this) return true;
        return false;
    }
}

/// <summary>A test wrote error lines it did not declare.</summary>
public sealed class UnexpectedLogException : XunitException
{
    public UnexpectedLogException(string message) : base(message)
    {
    }

    public UnexpectedLogException(string message, Exception testFailure) : base(message, testFailure)
    {
    }
}
