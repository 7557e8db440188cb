namespace Vorlick.Game.Services;

/// <summary>
/// Push messages on the desktop. There is no push server: a message comes on the command line
/// (<c>--message key=value ...</c>, handed over as launch arguments "message.key") and counts as one the
/// player opened from a notification. It is delivered once, to the first handler that subscribes (the facade,
/// when analytics and push handling start), with its entries in the order of the command line. No
/// registration token ever comes.
/// </summary>
public sealed class CommandLinePush : IPushService
{
    /// <summary>Prefix of the launch arguments that carry the message's entries.</summary>
    public const string Prefix = "message.";

    private PushMessage? _pending;
    private EventHandler<PushMessage>? _handlers;

    public CommandLinePush(IEnumerable<KeyValuePair<string, string>>? launchArguments)
    {
        if (launchArguments == null) return;
        List<KeyValuePair<string, string>>? data = null;
        foreach (var kv in launchArguments)
        {
            if (!kv.Key.StartsWith(Prefix, StringComparison.Ordinal) || kv.Key.Length == Prefix.Length) continue;
            (data ??= new()).Add(new KeyValuePair<string, string>(kv.Key[Prefix.Length..], kv.Value));
        }
        if (data != null) _pending = new PushMessage(true, data);
    }

    /// <summary>The command line's message until it has been delivered.</summary>
    public PushMessage? pending => _pending;

    public event EventHandler<PushMessage>? MessageReceived
    {
        add
        {
            _handlers += value;
            if (value == null || _pending == null) return;
            var m = _pending;
            _pending = null;
            value(this, m);
        }
        remove => _handlers -= value;
    }

    /// <summary>Hands a message to the subscribers now (as a message arriving while the game runs).</summary>
    public void Deliver(PushMessage message) => _handlers?.Invoke(this, message);

    /// <summary>The desktop has no push server, so no registration token is ever raised.</summary>
    public event EventHandler<string>? TokenReceived
    {
        add { }
        remove { }
    }
}
