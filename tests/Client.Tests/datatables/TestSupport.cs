using System.Globalization;
using System.Reflection;
using Zund.Engine;
using Zund.Framework;

namespace Client.Tests.datatables;

/// <summary>Runs code under a current culture and puts the old one back.</summary>
internal static class Cultures
{
    public static readonly string[] Names = { "", "de-DE", "tr-TR" };

    /// <summary>
    /// The finally block restores the culture even when the action throws, so a failed assertion
    /// can't change number formats for code that runs afterwards.
    /// </summary>
    public static T Under<T>(string culture, Func<T> action)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            return action();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}

internal static class Rows
{
    /// <summary>Parses one text line into a new row, as the service does.</summary>
    public static T Parse<T>(string line) where T : TableRow, new()
    {
        var row = new T();
        Assert.True(row.ParseDataRow(line, null));
        return row;
    }

    /// <summary>Calls a generated accessor, unwrapping the reflection wrapper of its error.</summary>
    public static object? Call(object row, string method, int argument)
    {
        try
        {
            // The parameter type is given so that only an overload taking a single int is found.
            return row.GetType().GetMethod(method, new[] { typeof(int) })!.Invoke(row, new object[] { argument });
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Invoke wraps whatever the accessor throws; passing on the inner exception lets
            // callers assert on FrameworkException directly.
            throw e.InnerException;
        }
    }

    public static object? Get(object row, string property) => row.GetType().GetProperty(property)!.GetValue(row);
}
