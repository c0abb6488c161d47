using Velmora.Host;
using Rect = Velmora.Host.WindowGeometryStore.Rect;

namespace Velmora.Tests.Host;

/// <summary>The window's size and place as kept between runs, and where it opens on the monitors there are.</summary>
public class WindowGeometryStoreTests
{
    public static TheoryData<string, Rect?> Stored => new()
    {
        { "x=10\ny=20\nwidth=450\nheight=800\n", new Rect(10, 20, 450, 800) },
        { "height=600\nwidth = 500\n\nx=-1920\ny=0", new Rect(-1920, 0, 500, 600) },
        { "", null },
        { "x=10\ny=20\nwidth=450\n", null },                          // a value missing
        { "x=10\ny=20\nwidth=450\nheight=800\nheight=900\n", null },  // repeated
        { "x=10\ny=20\nwidth=cuatro\nheight=800\n", null },
        { "x=10\ny=20\nwidth=450\nheight=800\ncolor=7\n", null },     // not ours
        { "x=10\ny=20\nwidth=100\nheight=800\n", null },              // smaller than the window may be
        { "x=10\ny=20\nwidth=450\nheight=90000\n", null },
        { "\0\0\0garbage", null },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_stored_geometry_is_read_back_or_refused_whole(string text, Rect? expected)
    {
        Assert.Equal(expected, WindowGeometryStore.Parse(text));
        if (expected is { } r) Assert.Equal(r, WindowGeometryStore.Parse(WindowGeometryStore.Format(r)));
    }

    private static readonly Rect Laptop = new(0, 0, 1366, 768);
    private static readonly Rect Desktop = new(1366, 0, 1920, 1080);

    public static TheoryData<Rect?, Rect[], Rect> Placements => new()
    {
        // 450 x 800 is too tall for a laptop screen: 90% of 768 high, the same shape, centred
        { null, new[] { Laptop }, new Rect(489, 38, 388, 691) },
        // it fits a full HD screen as it is
        { null, new[] { Desktop, Laptop }, new Rect(2101, 140, 450, 800) },
        // a stored geometry that lies on one of the monitors is used as it is
        { new Rect(1500, 100, 900, 900), new[] { Laptop, Desktop }, new Rect(1500, 100, 900, 900) },
        // one that no longer fits any monitor (the second one was unplugged, or it is larger) is ignored
        { new Rect(1500, 100, 900, 900), new[] { Laptop }, new Rect(489, 38, 388, 691) },
        { new Rect(0, 0, 1366, 800), new[] { Laptop }, new Rect(489, 38, 388, 691) },
        // no monitor known: the asked size, placed by the window manager
        { null, Array.Empty<Rect>(), new Rect(-1, -1, 450, 800) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_window_opens_where_it_was_or_fitted_into_the_monitor(Rect? stored, Rect[] monitors, Rect expected)
    {
        Assert.Equal(expected, WindowGeometryStore.Place(450, 800, stored, monitors));
    }

    [Fact]
    public void Each_monitor_takes_its_part_of_the_work_area()
    {
        // a top panel of 27 pixels across both monitors and a dock of 60 at the right of the second
        var area = new Rect(0, 27, 3286 - 60, 1053);
        Assert.Equal(new[] { new Rect(0, 27, 1366, 741), new Rect(1366, 27, 1860, 1053) }, WindowGeometryStore.WorkAreas(new[] { Laptop, Desktop }, area));
        // unknown, or leaving nothing of a monitor: the whole monitor
        Assert.Equal(new[] { Laptop, Desktop }, WindowGeometryStore.WorkAreas(new[] { Laptop, Desktop }, null));
        Assert.Equal(new[] { Laptop }, WindowGeometryStore.WorkAreas(new[] { Laptop }, new Rect(1366, 0, 1920, 1080)));
        // the laptop's work area: 90% of 741 high, centred in it
        Assert.Equal(new Rect(495, 64, 375, 666), WindowGeometryStore.Place(450, 800, null, WindowGeometryStore.WorkAreas(new[] { Laptop }, area)));
    }

    [Theory]
    [InlineData("/tmp/estado", "/home/ana", "/tmp/estado/velmora/window")]
    [InlineData(null, "/home/ana", "/home/ana/.local/state/velmora/window")]
    [InlineData("", "/home/ana", "/home/ana/.local/state/velmora/window")]
    [InlineData("estado", "/home/ana", "/home/ana/.local/state/velmora/window")]   // a relative one is ignored
    [InlineData(null, null, null)]
    public void The_geometry_is_kept_in_the_users_state_directory(string? stateHome, string? home, string? expected)
    {
        var store = WindowGeometryStore.ForUser("velmora", k => k == "XDG_STATE_HOME" ? stateHome : k == "HOME" ? home : null);
        Assert.Equal(expected, store?.Path);
    }
}
