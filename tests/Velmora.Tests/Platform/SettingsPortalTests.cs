/*
 * Tests SettingsPortal against a fake portal on a private bus, so the settings of the machine's
 * own desktop play no part. Ajustes supplies the values the fake starts with; the tests read them,
 * change them through the fake, or take away the portal or the bus. Change callbacks arrive apart
 * from the test's own flow, so they are passed through channels and awaited with a limit. The
 * using declarations release in reverse order: the portal client first, then the fake, then the
 * bus.
 */
using System.Threading.Channels;
using Tmds.DBus.Protocol;
using Velmora.Host;
using Velmora.Tests.Accessibility;
using Velmora.Tests.Support;

namespace Velmora.Tests.Platform;

/// <summary>The desktop's settings read through a settings portal on a private session bus.</summary>
public class SettingsPortalTests
{
    private const string Interfaz = "org.gnome.desktop.interface", Apariencia = "org.freedesktop.appearance";

    /// <summary>
    /// Builds a new dictionary on each call, so a change in one test cannot show up in another. The
    /// values cover a double, an unsigned integer, a structure and a string, and contrast is 0 so
    /// that a real zero can be told from a missing value.
    /// </summary>
    private static Dictionary<(string, string), VariantValue> Ajustes() => new()
    {
        [(Interfaz, "text-scaling-factor")] = VariantValue.Double(1.25),
        [(Apariencia, "color-scheme")] = VariantValue.UInt32(1),
        [(Apariencia, "contrast")] = VariantValue.UInt32(0),
        [(Apariencia, "accent-color")] = VariantValue.Struct(VariantValue.Double(0.2), VariantValue.Double(0.4), VariantValue.Double(0.8)),
        [(Interfaz, "font-name")] = VariantValue.String("Cantarell 11"),
    };

    [FactNeedingDbus]
    public async Task Reads_each_kind_of_value_from_a_portal_with_ReadOne_and_from_an_older_one_with_only_Read()
    {
        using var bus = new BusSesionPrivado();
        foreach (var old in new[] { false, true })
        {
            // Both are released at the end of each round, so the older portal starts on the same
            // bus after the newer one has gone.
            using var fake = await PortalAjustesFalso.StartAsync(bus, Ajustes(), old: old);
            using var portal = new SettingsPortal(bus.Address);
            // The "?." turns a failed read into null, which then fails the comparison instead of
            // throwing.
            Assert.Equal(1.25, (await portal.ReadAsync(Interfaz, "text-scaling-factor"))?.AsDouble());
            Assert.Equal(1u, (await portal.ReadAsync(Apariencia, "color-scheme"))?.AsUInt32());
            Assert.Equal(0u, (await portal.ReadAsync(Apariencia, "contrast"))?.AsUInt32());
            Assert.Equal("Cantarell 11", (await portal.ReadAsync(Interfaz, "font-name"))?.AsString());
            var accent = (await portal.ReadAsync(Apariencia, "accent-color"))?.Items;
            Assert.Equal(new double?[] { 0.2, 0.4, 0.8 }, accent?.Select(i => i.AsDouble()));
            // a key the portal does not have, and a value asked for in a type it is not
            Assert.Null(await portal.ReadAsync(Interfaz, "no-such-key"));
            // The read of this key was shown to work above, so the null here comes from asking an
            // unsigned integer for its text. Neither this nor the missing key may cost the
            // connection, as the status shows next.
            Assert.Null((await portal.ReadAsync(Apariencia, "color-scheme"))?.AsString());
            Assert.Equal("connected", portal.Status);
            // an older portal is asked ReadOne once, then only Read
            if (old) Assert.Equal(1, fake.Calls["ReadOne"]);
            else Assert.False(fake.Calls.ContainsKey("Read"));
        }
    }

    [FactNeedingDbus]
    public async Task A_change_reaches_the_subscribers_of_its_own_key_only_and_none_after_they_leave()
    {
        using var bus = new BusSesionPrivado();
        using var fake = await PortalAjustesFalso.StartAsync(bus, Ajustes());
        using var portal = new SettingsPortal(bus.Address);
        // An unbounded channel takes a value without waiting, so the callback never blocks. The
        // nullable type lets a value of the wrong kind arrive as null and fail the comparison.
        var escala = Channel.CreateUnbounded<double?>();
        var esquema = Channel.CreateUnbounded<uint?>();
        // Declared without using, because it is disposed midway to test what happens after a
        // subscriber leaves.
        var s1 = portal.Subscribe(Interfaz, "text-scaling-factor", v => escala.Writer.TryWrite(v.AsDouble()));
        using var s2 = portal.Subscribe(Apariencia, "color-scheme", v => esquema.Writer.TryWrite(v.AsUInt32()));
        // Waits for the connection before anything changes: a change announced earlier could pass
        // with nobody listening.
        Assert.True(await portal.ConnectedAsync());

        fake.Change(Interfaz, "text-scaling-factor", VariantValue.Double(1.5));
        fake.Change(Apariencia, "color-scheme", VariantValue.UInt32(2));
        Assert.Equal(1.5, await Next(escala));
        Assert.Equal(2u, await Next(esquema));
        // the new value is what a read gives now
        Assert.Equal(1.5, (await portal.ReadAsync(Interfaz, "text-scaling-factor"))?.AsDouble());

        s1.Dispose();
        fake.Change(Interfaz, "text-scaling-factor", VariantValue.Double(2));
        fake.Change(Apariencia, "color-scheme", VariantValue.UInt32(0));
        // the colour scheme's change comes after the dropped one's, on the same connection: once it is here, the other would be too
        Assert.Equal(0u, await Next(esquema));
        Assert.False(escala.Reader.TryRead(out _));
    }

    /// <summary>
    /// Gives up with a TimeoutException after ten seconds, so a change that never arrives fails the
    /// test instead of hanging it.
    /// </summary>
    private static async Task<T> Next<T>(Channel<T> c) => await c.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10));

    /// <summary>
    /// Goes from no bus address, to a bus with no portal, to a portal that stays mute, to a bus
    /// that does not answer. The client's own limit is 500 ms; the ten seconds around the calls
    /// only catch a hang, with ample room for a slow machine.
    /// </summary>
    [FactNeedingDbus]
    public async Task Without_a_portal_without_a_bus_or_with_one_that_never_answers_a_read_gives_nothing_within_its_limit()
    {
        using (var none = new SettingsPortal(null))
        {
            Assert.Null(await none.ReadAsync(Interfaz, "text-scaling-factor").WaitAsync(TimeSpan.FromSeconds(10)));
            Assert.False(await none.ConnectedAsync());
            Assert.Equal("no session bus", none.Status);
        }

        using var bus = new BusSesionPrivado();
        // The block releases this client before the mute portal starts on the same bus.
        using (var nobody = new SettingsPortal(bus.Address, TimeSpan.FromMilliseconds(500)))
            Assert.Null(await nobody.ReadAsync(Interfaz, "text-scaling-factor").WaitAsync(TimeSpan.FromSeconds(10)));

        using (var fake = await PortalAjustesFalso.StartAsync(bus, Ajustes(), mute: true))
        using (var mute = new SettingsPortal(bus.Address, TimeSpan.FromMilliseconds(500)))
            Assert.Null(await mute.ReadAsync(Interfaz, "text-scaling-factor").WaitAsync(TimeSpan.FromSeconds(10)));

        using var hanging = new SilentBus();
        using var stuck = new SettingsPortal(hanging.Address, TimeSpan.FromMilliseconds(500));
        var changes = 0;
        // Subscribing must not throw although the connection never comes about, and the callback
        // must not run.
        using var s = stuck.Subscribe(Interfaz, "text-scaling-factor", _ => changes++);
        Assert.Null(await stuck.ReadAsync(Interfaz, "text-scaling-factor").WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.False(await stuck.ConnectedAsync().WaitAsync(TimeSpan.FromSeconds(10)));
        // Only the start is compared, as the status may go on with details of the failure.
        Assert.StartsWith("failed", stuck.Status);
        Assert.Equal(0, changes);
    }
}
