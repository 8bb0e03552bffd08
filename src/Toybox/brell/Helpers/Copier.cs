using System.Reflection;
using Toybox.Platform;

namespace Brell;

/// <summary>Copies public state between two objects by member name.</summary>
public static class Copier
{
    /// <summary>Copies every readable public property of <paramref name="from"/> to a writable public
    /// property of the same name on <paramref name="to"/>, and every public field to a field of the
    /// same name. A member that cannot be copied is logged and skipped.</summary>
    public static void Copy(object from, object to)
    {
        var source = from.GetType();
        var target = to.GetType();
        foreach (var p in source.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanRead || p.GetIndexParameters().Length > 0) continue;
            var dest = target.GetProperty(p.Name, BindingFlags.Public | BindingFlags.Instance);
            if (dest == null || !dest.CanWrite || dest.SetMethod?.IsPublic != true || dest.GetIndexParameters().Length > 0) continue;
            try { dest.SetValue(to, p.GetValue(from)); }
            catch (Exception) { Log.Error("property writing error: " + p.Name); }
        }
        foreach (var f in source.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var dest = target.GetField(f.Name, BindingFlags.Public | BindingFlags.Instance);
            if (dest == null) continue;
            try { dest.SetValue(to, f.GetValue(from)); }
            catch (Exception) { Log.Error("field writting error: " + f.Name); }
        }
        Log.Info("Copy sucessful!");
    }
}
