/*
 * Starts a server process for each test and lets the game's own ad classes download from it. The
 * downloads do not block, so Wire.Pump runs the update step until the awaited result is there, and
 * the server's log becomes the failure message if it never comes.
 */
using Engine;
using TestSupport;
using Xunit;
using ZQBasic.AD;
using ZQBasic.AD.ZQAD;

namespace Server.Tests.EndToEnd;

/// <summary>The ad hub and the cross-promotion module download what the real server serves.</summary>
public sealed class ContentTests
{
    [Fact]
    public void The_hub_loads_the_servers_rule_file_from_the_address_the_game_makes_of_the_server_base()
    {
        HeadlessHost.Create();
        using var server = new ServerProcess();
        // Environment variables belong to the whole process, so the old values are kept and put
        // back in the finally block. Setting null removes a variable.
        var before = (Environment.GetEnvironmentVariable(GameConst.ServerBaseSetting), Environment.GetEnvironmentVariable(GameConst.AdRulesSetting));
        try
        {
            Environment.SetEnvironmentVariable(GameConst.ServerBaseSetting, server.BaseUrl);
            // With no rules address of its own set, the game has to derive one from the server
            // base.
            Environment.SetEnvironmentVariable(GameConst.AdRulesSetting, null);
            // Must follow both changes, so that GameConst works from the new values.
            GameConst.ResetForTests();
            var urls = GameConst.ADRuleUrls();
            Assert.Equal([server.BaseUrl + "Config/1/1/ADRuleCfg_Android.json"], urls);

            var hub = new ADCenter(urls, null);
            Assert.True(Wire.Pump(hub.OnUpdate, () => hub.m_cfg is not null), server.Log);
            // Rule 15 is only in the server's copy: the download, not the local file, is in force.
            Assert.Contains(hub.rules, r => r.Id == 15 && r.PlayDur == 30);
        }
        finally
        {
            Environment.SetEnvironmentVariable(GameConst.ServerBaseSetting, before.Item1);
            Environment.SetEnvironmentVariable(GameConst.AdRulesSetting, before.Item2);
            GameConst.ResetForTests();
        }
    }

    [Fact]
    public void Promotions_come_without_the_asking_apps_own_and_their_pictures_download()
    {
        var host = HeadlessHost.Create();
        using var server = new ServerProcess();
        using var promo = new ZQAD(server.BaseUrl + "Promotion/List", "com.example.moonescape");
        // The host and the module both have to advance for the download to finish.
        Assert.True(Wire.Pump(() => { host.Step(); promo.OnUpdate(); }, () => promo.HaveInfo), server.Log);

        // The list names moon-escape at position 1 and box-fort at 1 and 2; moon-escape is the asker's own.
        Assert.Empty(promo.GetADByImgUrl(server.BaseUrl + "promo/moon-escape.png"));
        // Two promotions are listed at position 1, so a single result shows that the asker's own
        // was left out.
        var atOne = Assert.Single(promo.GetADByPos(1));
        Assert.Equal((server.BaseUrl + "promo/box-fort.png", "https://example.com/games/box-fort"), (atOne.ImgUrl, atOne.LinkUrl));

        // The picture is asked for by position, and texture stays null until it has arrived.
        promo.DownAD(2);
        var atTwo = Assert.Single(promo.GetADByPos(2));
        Assert.True(Wire.Pump(() => { host.Step(); promo.OnUpdate(); }, () => atTwo.texture is not null), server.Log);
        Assert.Equal((240, 240), (atTwo.texture!.Width, atTwo.texture.Height));
    }
}
