using System.Diagnostics;
using System.Reflection;
using Toybox.Platform;

namespace Vorlik;

/// <summary>
/// The kit's development log, one logger type per kit area with its own colour. The three calls exist
/// only in builds that define DEBUG or VORLIK_LOG_DEBUG; elsewhere every call, and the evaluation of
/// its argument, is compiled away.
/// </summary>
public abstract class VorlikLog<T> where T : VorlikLog<T>, new()
{
    public const string DebugSymbol = "VORLIK_LOG_DEBUG";

    public virtual string? GetColor() => null;

    [Conditional("DEBUG"), Conditional(DebugSymbol)]
    public static void Info(object? info) => Log.Info(Format(info));

    [Conditional("DEBUG"), Conditional(DebugSymbol)]
    public static void Warning(object? info)
    {
        if (IsWrapper(info)) return;
        Log.Warning(Format(info));
    }

    [Conditional("DEBUG"), Conditional(DebugSymbol)]
    public static void Error(Exception? exception)
    {
        if (IsWrapper(exception)) return;
        Log.Error(Format(exception));
    }

    // Bundles and reflective-call wrappers carry their real errors inside; those are logged where they arise.
    private static bool IsWrapper(object? info) =>
        info is AggregateException || info?.GetType() == typeof(TargetInvocationException);

    internal static string Format(object? info)
    {
        string text = info?.ToString() ?? "";
        var color = VSingleton<T>.Instance().GetColor();
        return color == null ? text : $"<color={color}> {text} </color>";
    }
}

/// <summary>Development log of the service core.</summary>
public sealed class CoreLogger : VorlikLog<CoreLogger>
{
    public override string? GetColor() => "#ecbd77";
}

/// <summary>Development log of the warehouse analytics.</summary>
public sealed class AnalyticLogger : VorlikLog<AnalyticLogger>
{
    public override string? GetColor() => "#35adcf";
}
