using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Platform;

namespace CarCombat.Tests.Player;

/// <summary>A headless loop, a pinned device clock and a fake time server; the clock is made on demand.</summary>
sealed class ClockWorld : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly FakeTimeServer Server = new();
    public DateTime DeviceUtc = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Utc);
    public TimeSpan ServerAhead = TimeSpan.Zero;

    public ClockWorld(bool online = true)
    {
        WallClock.Override(() => DeviceUtc);
        Server.Date = () => (DeviceUtc + ServerAhead).ToString("R", CultureInfo.InvariantCulture);
        Http.Client = Server;
        Http.Offline = !online;
    }

    public DateTime DeviceLocal => DeviceUtc.ToLocalTime();

    public NetTime NewClock() => new SceneObject("clock").AddComponent<NetTime>();

    /// <summary>Steps frames (letting the worker run) until the condition holds; false after a few seconds.</summary>
    public bool Pump(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public void Complete(Task task) => Assert.True(Pump(() => task.IsCompleted));

    public T Complete<T>(Task<T> task)
    {
        Complete((Task)task);
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Http.Offline = true;
        Http.Client = null!;
        WallClock.Override(null);
        Host.Dispose();
    }
}
