/*
 * Checks connection watching, address lookup, latency averaging, lobby switches and the permission
 * flow against a simulated world. A test loads a scene into its CoreWorld, creates the components
 * it needs, changes reachability or a permission, and steps the world or taps a button so they
 * react. Results are read from static instances and engine state such as volume, time scale and
 * the active scene. Because that state is static, set-up has to come before the step that is meant
 * to see it.
 */
using System.Net;
using System.Net.NetworkInformation;
using Korvine.Client.Core;
using Korvine.Engine;

namespace Korvine.Client.Tests.Core;

public sealed class CoreWatchTests
{
    readonly CoreWorld world = new();

    /// <summary>
    /// The order matters: the scene is loaded first, the boot services are created in it, and one
    /// step lets them run before the test looks at them.
    /// </summary>
    void Boot(int scene)
    {
        world.Load(scene);
        CoreServices.CreateBootServices();
        world.Step();
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    public void An_outage_mutes_and_the_return_restarts_with_the_players_own_sound_switch(int storedSwitch, float volumeAfter)
    {
        // Stored before Boot, so the value is already there when the restart later decides the
        // volume: 1 gives volume 1, 0 gives 0.
        PlayerPrefs.SetInt("SoundStateMusic", storedSwitch);
        Boot(1);
        world.Net.Value = NetworkReachability.NotReachable;
        world.Step(4.1);
        Assert.Equal(0f, AudioListener.volume);
        Assert.True(NetworkLatency.Instance!.IsShown);
        Assert.Equal(1, world.ActiveScene);

        world.Net.Value = NetworkReachability.ReachableViaCarrierDataNetwork;
        world.Step(4.1);
        // Scene 0 being active is the sign of a restart, since the test booted into scene 1 and
        // loads nothing else itself.
        Assert.Equal(0, world.ActiveScene);
        Assert.False(NetworkLatency.Instance!.IsShown);
        Assert.Equal(volumeAfter, AudioListener.volume);
    }

    [Fact]
    public void The_online_match_only_has_its_panel_hidden()
    {
        Boot(3);
        world.Net.Value = NetworkReachability.NotReachable;
        // Twice the 4.1 that triggers the outage reaction in scene 1, so a late reaction would
        // show here too.
        world.Step(8.2);
        Assert.False(NetworkLatency.Instance!.IsShown);
        Assert.Equal(1f, AudioListener.volume);

        // Shown by hand so that the next check has something to hide. The scene staying at 3
        // proves that no restart went with it.
        NetworkLatency.Instance.Show();
        world.Step(4.1);
        Assert.False(NetworkLatency.Instance.IsShown);
        Assert.Equal(3, world.ActiveScene);
    }

    [Fact]
    public void A_restart_keeps_the_first_watchdog_and_drops_the_duplicates()
    {
        Boot(1);
        var first = CheckInternet.Instance;
        var panel = NetworkLatency.Instance;
        world.Load(0);
        CheckInternet.Create();
        NetworkLatency.Create();
        world.Step();
        Assert.Same(first, CheckInternet.Instance);
        Assert.Same(panel, NetworkLatency.Instance);
        Assert.Single(Runtime.FindAll<CheckInternet>());
    }

    /// <summary>
    /// The address is the text between the first colon and the next '&lt;'. Later colons belong to
    /// it, as in 2001:db8::1. With no colon, no closing '&lt;', or nothing before the '&lt;', the
    /// result is null.
    /// </summary>
    [Theory]
    [InlineData("<html><body>Current IP Address: 10.0.0.7</body></html>", "10.0.0.7")]
    [InlineData("Address: 2001:db8::1<br>", "2001:db8::1")]
    [InlineData("no colon here 10.0.0.7", null)]
    [InlineData("IP: 10.0.0.7", null)]
    [InlineData("IP: <script>x</script><", null)]
    public void The_echo_reply_gives_the_address_after_the_first_colon(string reply, string? expected) =>
        Assert.Equal(expected, GetExternalIPAddress.ParseReply(reply));

    [Fact]
    public void The_interface_address_is_the_last_of_its_family()
    {
        // The source is static, so it is put back in the finally block even when an assertion
        // fails; otherwise later tests would see the fake interfaces.
        var old = NetworkInterfaces.Source;
        try
        {
            NetworkInterfaces.Source = new FakeInterfaces(true,
                new("eth0", NetworkInterfaceType.Ethernet, [IPAddress.Parse("10.0.0.2"), IPAddress.Parse("fe80::1")], []),
                new("wlan0", NetworkInterfaceType.Wireless80211, [IPAddress.Parse("2001:db8::7"), IPAddress.Parse("192.168.1.4")], []));
            // Both families appear on both interfaces, in opposite order. The wlan0 entries come
            // later in the list, so they win over fe80::1 and 10.0.0.2.
            Assert.Equal("2001:db8::7", IPManager.GetIP(ADDRESSFAM.IPv6));
            Assert.Equal("192.168.1.4", IPManager.GetIP(ADDRESSFAM.IPv4));
            NetworkInterfaces.Source = new FakeInterfaces(false);
            // The two empty answers differ: null when IPv6 is unsupported, an empty string when no
            // IPv4 address is found.
            Assert.Null(IPManager.GetIP(ADDRESSFAM.IPv6));
            Assert.Equal("", IPManager.GetIP(ADDRESSFAM.IPv4));
        }
        finally { NetworkInterfaces.Source = old; }
    }

    [Fact]
    public void The_latency_is_the_mean_of_the_last_five_and_blank_offline()
    {
        var meter = NetworkController.Create();
        // Six samples go in, so the 9 drops out of the window: (0.1 + 0.2 + 0.3 + 0.4 + 0.5) / 5 =
        // 0.3 s, or 300.00 ms.
        foreach (var s in new[] { 9f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f }) meter.Record(s);
        Assert.Equal("300.00 ms", meter.LatencyText);
        Assert.Equal("300.00 ms", meter.networkLatansyText!.text);
        world.Net.Value = NetworkReachability.NotReachable;
        meter.Record(0.3f);
        Assert.Equal(" ", meter.LatencyText);
    }

    sealed class FakeInterfaces(bool ipv6, params NetInterfaceInfo[] list) : INetworkInterfaces
    {
        public bool SupportsIPv6 => ipv6;
        public IReadOnlyList<NetInterfaceInfo> List() => list;
    }
}

public sealed class CoreSwitchTests
{
    readonly CoreWorld world = new();

    public CoreSwitchTests() => world.Load(1);

    [Fact]
    public void The_settings_switch_moves_its_group_and_the_profile_switch_moves_nothing()
    {
        var names = new[] { "add", "withdraw", "real", "practice", "settings", "referral", "bonus", "profile" };
        var nodes = names.ToDictionary(n => n, n => new Node(n));
        var build = new Node("lobby").AddComponent<PlaystoreBuild>(p =>
        {
            (p.addMoneyButton, p.withdrawalButton, p.realMoneyGames, p.practiceMatch) = (nodes["add"], nodes["withdraw"], nodes["real"], nodes["practice"]);
            (p.settingButton, p.referralButton, p.bonusButton, p.profileButton) = (nodes["settings"], nodes["referral"], nodes["bonus"], nodes["profile"]);
        });
        // Settings, referral, bonus and profile go off together here. The profile call that
        // follows passes true, yet the profile node stays hidden.
        PlaystoreBuild.issettingButtonButtonAvailable(false);
        PlaystoreBuild.isprofileButtonButtonAvailable(true);
        PlaystoreBuild.isAddmoneyButtonAvailable(false);
        Assert.Equal(["withdraw", "real", "practice"], names.Where(n => nodes[n].activeSelf));

        // A disabled component no longer answers the static switches, so the real-money node keeps
        // its state.
        build.enabled = false;
        PlaystoreBuild.isRealMoneyGames(false);
        Assert.True(nodes["real"].activeSelf);
    }

    [Fact]
    public void The_permission_grant_is_cached_until_asked_again()
    {
        CoreServices.CreateBootServices();
        CoreServices.CreateSceneDialogs();
        var gate = new Node("gate").AddComponent<DevicePermission>();
        world.Step();
        Assert.False(DevicePermission.isReadPhoneStatePermission);

        gate.checkReadPhoneStatePermission();
        Assert.True(PermissionPrompt.Instance!.IsShown);
        Assert.Equal(0f, Time.timeScale);
        world.Tap("OnAllowButtonClick");
        Assert.Equal(1f, Time.timeScale);
        // Allowing does not touch the cached flag; only the call to isPhoneStatePermissionGranted
        // on the next line reads the permission afresh and stores it.
        Assert.False(DevicePermission.isReadPhoneStatePermission);
        Assert.True(gate.isPhoneStatePermissionGranted());

        // Revoked in the settings page: the cache still says granted, so nothing is shown.
        Permission.Answer(Permission.ReadPhoneState, false);
        gate.Get_ReadPhoneStatePermission();
        Assert.False(WarningScreen.instance!.IsShown);

        // Called for its side effect: it refreshes the cache to "not granted", so the same request
        // now opens the warning.
        gate.isPhoneStatePermissionGranted();
        gate.Get_ReadPhoneStatePermission();
        Assert.True(WarningScreen.instance.IsShown);
        Assert.Equal("Alert!!", WarningScreen.instance.title!.text);
        world.Tap("OnOkButtonClick");
        Assert.True(AppSettingsPage.Instance!.IsShown);
        // Opening the settings page pauses the runtime, and the back button must release both the
        // pause and the time scale.
        Assert.True(Runtime.Paused);
        world.Tap("OnPhoneStateButtonClick");
        world.Tap("OnBackButtonClick");
        Assert.False(Runtime.Paused);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(gate.isPhoneStatePermissionGranted());
    }
}
