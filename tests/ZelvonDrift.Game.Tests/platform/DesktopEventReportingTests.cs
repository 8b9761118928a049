/*
 * Checks that reported events stay in memory until Send appends them to a file as JSON lines.
 * Parameters must keep the order they were given in, and strings, booleans and numbers their own
 * JSON form. Sending empties the buffer.
 */
using ZelvonDrift.Platform.Reporting;

namespace ZelvonDrift.Game.Tests.Platform;

public sealed class DesktopEventReportingTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Events_wait_in_the_buffer_until_sent_and_keep_their_parameter_order()
    {
        var reporting = new DesktopEventReporting();
        var path = Path.Combine(host.DataFolder, DesktopEventReporting.FileName);
        reporting.ReportEvent("video_ads_watch", [new("ad_type", "rewarded"), new("result", "watched"), new("connection", false), new("level_number", 3)]);
        reporting.ReportEvent("run_end", [new("score", 1200)]);
        Assert.False(File.Exists(path));
        Assert.Equal(2, reporting.BufferedCount);

        reporting.Send();
        // The buffer is empty by now, so this must add nothing: the file still holds 2 lines.
        reporting.Send();
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("\"event\":\"video_ads_watch\",\"ad_type\":\"rewarded\",\"result\":\"watched\",\"connection\":false,\"level_number\":3}", lines[0]);
        Assert.EndsWith("\"event\":\"run_end\",\"score\":1200}", lines[1]);
        Assert.Equal(0, reporting.BufferedCount);
    }
}
