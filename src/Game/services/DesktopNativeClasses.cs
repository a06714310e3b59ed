namespace Huedasher.Game;

/// <summary>
/// The app's analytics class on the desktop: its three static methods write the event journal instead of
/// sending anything. Arguments must come boxed in their own types, as the native class takes them.
/// </summary>
public sealed class TalkingDataClass : INativeClass
{
    public string Name => TalkingDataManager.AnalyticsClassName;

    public object Construct(object?[] args) => this;

    public bool CallStatic(string method, object?[] args)
    {
        var journal = AnalyticsJournal.Current;
        switch (method)
        {
            case "TkEvent":
                if (args is not [string key, string value]) throw WrongArguments(method, "(string, string)");
                journal.Write(key, ("value", value));
                return true;
            case "GetVirtualMonney":
                if (args is not [double amount, string origin]) throw WrongArguments(method, "(double, string)");
                journal.Write(method, ("amount", amount), ("origin", origin));
                return true;
            case "UseVirtualMonney":
                if (args is not [string useOrigin, int count, double price]) throw WrongArguments(method, "(string, int, double)");
                journal.Write(method, ("origin", useOrigin), ("count", count), ("price", price));
                return true;
            default:
                return false;
        }
    }

    public bool Call(object instance, string method, object?[] args) => CallStatic(method, args);

    public bool TryGetStatic(string field, out object? value)
    {
        value = null;
        return false;
    }

    internal static ArgumentException WrongArguments(string method, string expected) =>
        new($"{method} takes {expected}");
}

/// <summary>The engine's player class on the desktop: its static "currentActivity" is the one local activity.</summary>
public sealed class HostPlayerClass : INativeClass
{
    public const string ClassName = "com.tolvane.huedasher.HostPlayer";

    private static readonly NativeObject Activity = NativeObject.Wrap(new HostActivityClass(), new object());

    public string Name => ClassName;

    public object Construct(object?[] args) => this;

    public bool CallStatic(string method, object?[] args) => false;

    public bool Call(object instance, string method, object?[] args) => false;

    public bool TryGetStatic(string field, out object? value)
    {
        value = field == "currentActivity" ? Activity : null;
        return value != null;
    }
}

/// <summary>The running activity on the desktop: the version and the user name it is given go to the journal.</summary>
public sealed class HostActivityClass : INativeClass
{
    public const string ClassName = "com.tolvane.huedasher.HostActivity";

    public string Name => ClassName;

    public object Construct(object?[] args) => new object();

    public bool CallStatic(string method, object?[] args) => false;

    public bool Call(object instance, string method, object?[] args)
    {
        switch (method)
        {
            case "SetGameServer":
                if (args is not [string version]) throw TalkingDataClass.WrongArguments(method, "(string)");
                AnalyticsJournal.Current.Write(method, ("version", version));
                return true;
            case "SetTkUserName":
                if (args is not [string user]) throw TalkingDataClass.WrongArguments(method, "(string)");
                AnalyticsJournal.Current.Write(method, ("user", user));
                return true;
            default:
                return false;
        }
    }

    public bool TryGetStatic(string field, out object? value)
    {
        value = null;
        return false;
    }
}
