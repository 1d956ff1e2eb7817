using Tmds.DBus.Protocol;

namespace Ironway.Platform;

/// <summary>
/// Keeps the desktop's screen saver away over the session bus (org.freedesktop.ScreenSaver
/// Inhibit, given back with UnInhibit). The calls run off the game's thread, one after another;
/// what they found out reaches the game's log through <c>log</c>, which the caller hands to the
/// frame. A desktop without a session bus or without the service gets one log line.
/// </summary>
public sealed class ScreenSaverInhibitor : IDisposable
{
    public const string Service = "org.freedesktop.ScreenSaver", ObjectPath = "/org/freedesktop/ScreenSaver";
    public const string AppName = "Ironway", Reason = "Driving a train";

    private readonly string _address;
    private readonly Action<string> _log;
    private readonly object _lock = new();
    private Task _queue = Task.CompletedTask;
    private DBusConnection _connection;
    private uint _cookie;
    private bool _held, _toldUnavailable;

    /// <param name="address">The session bus address (null: none on this desktop).</param>
    public ScreenSaverInhibitor(string address, Action<string> log)
    {
        _address = string.IsNullOrWhiteSpace(address) ? null : address;
        _log = log ?? (_ => { });
    }

    /// <summary>The screen is held awake while <paramref name="on"/>; the work is queued and this returns at once.</summary>
    public Task Set(bool on)
    {
        lock (_lock) return _queue = _queue.ContinueWith(_ => on ? Hold() : Release(), TaskScheduler.Default).Unwrap();
    }

    private async Task Hold()
    {
        if (_held) return;
        if (_address == null) { Unavailable("no session bus"); return; }
        try
        {
            _connection = new DBusConnection(_address);
            await _connection.ConnectAsync().ConfigureAwait(false);
            _cookie = await _connection.CallMethodAsync(InhibitCall(), static (Message m, object _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            _held = true;
            _log("screen: kept awake while the game runs (screen saver inhibited)");
        }
        catch (Exception e)
        {
            Drop();
            Unavailable(e is DBusErrorReplyException r ? r.ErrorName : e.GetType().Name + ": " + e.Message);
        }
    }

    private async Task Release()
    {
        if (!_held) { Drop(); return; }
        _held = false;
        try { await _connection.CallMethodAsync(UnInhibitCall()).ConfigureAwait(false); }
        catch (Exception) { /* closing the connection gives the screen back as well */ }
        Drop();
    }

    // the writer is a value: it is filled where it is made, never handed on
    private MessageBuffer InhibitCall()
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Inhibit", "ss", MessageFlags.None);
        writer.WriteString(AppName);
        writer.WriteString(Reason);
        return writer.CreateMessage();
    }

    private MessageBuffer UnInhibitCall()
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "UnInhibit", "u", MessageFlags.None);
        writer.WriteUInt32(_cookie);
        return writer.CreateMessage();
    }

    private void Drop()
    {
        _connection?.Dispose();
        _connection = null;
    }

    private void Unavailable(string why)
    {
        if (_toldUnavailable) return;
        _toldUnavailable = true;
        _log("screen: cannot keep the screen awake on this desktop (" + why + ")");
    }

    /// <summary>Gives the screen back and waits a moment for it.</summary>
    public void Dispose()
    {
        try { Set(false).Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }
}
