using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

public sealed class SingleInstanceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("playroom-instance-").FullName;
    private readonly LogRecorder _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ALaterLaunchHandsItsRequestToTheFirstAndTheLockPassesOnAtTheEnd()
    {
        using (var first = SingleInstance.Claim(_dir, new InstanceRequest(), _log, TimeSpan.FromSeconds(2)))
        {
            Assert.NotNull(first);
            Assert.True(first.Listening);
            using var arrived = new ManualResetEventSlim();
            first.Arrived += arrived.Set;

            Assert.Null(SingleInstance.Claim(_dir, new InstanceRequest("0123abcd"), _log, TimeSpan.FromSeconds(2)));
            Assert.True(arrived.Wait(TimeSpan.FromSeconds(5)));
            Assert.True(first.TryTake(out var request));
            Assert.Equal("0123abcd", request.NotificationId);

            Assert.Null(SingleInstance.Claim(_dir, new InstanceRequest(), _log, TimeSpan.FromSeconds(2)));
            SpinWait.SpinUntil(() => first.TryTake(out request), TimeSpan.FromSeconds(5));
            Assert.Null(request.NotificationId);
            Assert.True(InstanceLock.GameRunning(_dir));
        }
        Assert.False(File.Exists(Path.Combine(_dir, SingleInstance.SocketName)));
        using var next = SingleInstance.Claim(_dir, new InstanceRequest(), _log, TimeSpan.FromSeconds(2));
        Assert.NotNull(next);
    }

    [Fact]
    public void ASocketLeftByAGameThatCrashedDoesNotStopTheNextOne()
    {
        File.WriteAllText(Path.Combine(_dir, SingleInstance.SocketName), "");
        using var first = SingleInstance.Claim(_dir, new InstanceRequest(), _log, TimeSpan.FromSeconds(2));
        Assert.NotNull(first);
        Assert.True(first.Listening);
        Assert.Null(SingleInstance.Claim(_dir, new InstanceRequest(), _log, TimeSpan.FromSeconds(2)));
    }

    [Theory]
    [InlineData("activate", true, null)]
    [InlineData("open 9f3a22c01b7e4d55", true, "9f3a22c01b7e4d55")]
    [InlineData("open ", false, null)]
    [InlineData("open ../../etc/passwd", false, null)]
    [InlineData("open a b", false, null)]
    [InlineData("quit", false, null)]
    [InlineData("", false, null)]
    public void OnlyWellFormedRequestsAreTaken(string line, bool taken, string? id)
    {
        var request = InstanceRequest.Parse(line);
        Assert.Equal(taken, request != null);
        Assert.Equal(id, request?.NotificationId);
    }
}
