/*
 * Checks the channel by which one app process passes an alarm identifier to another that is
 * already running. ParseMessage is tested on plain strings, while the other socket tests run
 * Listen and TryHandOver against a real Unix socket in a temporary folder. xUnit builds a new
 * instance per test, so each has its own folder and socket, and Dispose removes them.
 */
using System.Net.Sockets;
using System.Text;
using Kuon.Alarm.Desktop;
using Kuon.Frame.Device.Desktop;

namespace Kuon.Tests.Alarm;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class AlarmHandoverTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kuon-handover-").FullName;
    private string SocketPath => Path.Combine(root, "kuon.sock");

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Identifiers run from 0 to 109, so 110 gives null. The closing newline is required, which is
    /// how a message cut short, such as "alarm 31", is told from a whole one. A number has one
    /// spelling only: 0031 and +3 are refused.
    /// </summary>
    [Theory]
    [InlineData("alarm 31\n", 31)]
    [InlineData("alarm 0\n", 0)]
    [InlineData("alarm 109\n", 109)]
    [InlineData("alarm 110\n", null)]
    [InlineData("alarm -1\n", null)]
    [InlineData("alarm 31", null)]
    [InlineData("alarm 0031\n", null)]
    [InlineData("alarm 3 1\n", null)]
    [InlineData("alarm +3\n", null)]
    [InlineData("ALARM 3\n", null)]
    [InlineData("alarm \n", null)]
    [InlineData("", null)]
    [InlineData("front\n", AlarmHandover.Front)]
    [InlineData("front", null)]
    [InlineData("front 3\n", null)]
    public void Only_an_alarm_message_with_an_identifier_of_the_alarm_space_is_taken(string message, int? id) =>
        Assert.Equal(id, AlarmHandover.ParseMessage(message));

    [Fact]
    public void An_alarm_handed_over_reaches_the_listener_and_the_socket_is_the_owners_only()
    {
        // The listener's callback may run on another thread, so the test waits on a blocking
        // collection instead of reading a plain variable.
        var got = new System.Collections.Concurrent.BlockingCollection<int>();
        using var listener = AlarmHandover.Listen(SocketPath, got.Add);
        Assert.NotNull(listener);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SocketPath));
        Assert.True(AlarmHandover.TryHandOver(SocketPath, 31));
        Assert.True(got.TryTake(out var id, TimeSpan.FromSeconds(5)));
        Assert.Equal(31, id);
    }

    [Fact]
    public void Anything_else_is_answered_no_and_not_passed_on()
    {
        var got = new System.Collections.Concurrent.BlockingCollection<int>();
        using var listener = AlarmHandover.Listen(SocketPath, got.Add);
        // A number out of range, an unknown command, and 100 bytes with no newline: the last must
        // be answered too, not waited on for a line end.
        foreach (var message in new[] { "alarm 999\n", "rm -rf /\n", new string('x', 100) })
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(SocketPath));
            s.Send(Encoding.ASCII.GetBytes(message));
            var reply = new byte[8];
            // Without a limit, a listener that never answers would hang the test; with it, Receive
            // throws after five seconds.
            s.ReceiveTimeout = 5000;
            Assert.Equal("no\n", Encoding.ASCII.GetString(reply, 0, s.Receive(reply)));
        }
        Assert.False(got.TryTake(out _, TimeSpan.FromMilliseconds(200)));
        // a client that says nothing and goes does not stop the channel
        using (var silent = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
            silent.Connect(new UnixDomainSocketEndPoint(SocketPath));
        Assert.True(AlarmHandover.TryHandOver(SocketPath, 5));
        Assert.True(got.TryTake(out var id, TimeSpan.FromSeconds(5)));
        Assert.Equal(5, id);
    }

    [Fact]
    public void A_second_app_does_not_take_a_live_channel_but_replaces_one_left_behind()
    {
        // The block form matters: the first listener must be disposed before the checks below,
        // which expect its socket file to be gone.
        using (var first = AlarmHandover.Listen(SocketPath, _ => { }))
        {
            Assert.NotNull(first);
            Assert.Null(AlarmHandover.Listen(SocketPath, _ => { }));
        }
        Assert.False(File.Exists(SocketPath));
        Assert.False(AlarmHandover.TryHandOver(SocketPath, 3));

        // An ordinary file stands at the path here, so connecting fails and Listen may replace it.
        // A live listener, as above, makes Listen return null instead.
        File.WriteAllText(SocketPath, "left by a crashed app");
        Assert.False(AlarmHandover.TryHandOver(SocketPath, 3));
        using var again = AlarmHandover.Listen(SocketPath, _ => { });
        Assert.NotNull(again);
        Assert.True(AlarmHandover.TryHandOver(SocketPath, 3));
    }

    [Fact]
    public void The_channel_lives_in_the_runtime_folder_per_data_folder_else_in_the_data_folder()
    {
        var env = new DesktopEnvironment { Home = root, DataDir = Path.Combine(root, "data"), RuntimeDir = root };
        var a = AlarmHandover.SocketPath(env);
        var b = AlarmHandover.SocketPath(env with { DataDir = Path.Combine(root, "other") });
        Assert.StartsWith(root + "/kuon-", a);
        Assert.NotEqual(a, b);
        Assert.Equal(Path.Combine(root, "data", "kuon.sock"), AlarmHandover.SocketPath(env with { RuntimeDir = null }));
    }
}
