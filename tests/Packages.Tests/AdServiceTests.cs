namespace Electoral.Packages.Tests;

public sealed class AdServiceTests
{
    private static (HouseInterstitial? Ad, AdLoadFailure? Error, bool Done) Load(PackageWorld world, string unit, out Func<(HouseInterstitial?, AdLoadFailure?, bool)> result)
    {
        HouseInterstitial? ad = null;
        AdLoadFailure? error = null;
        bool done = false;
        world.AdService.LoadInterstitial(unit, AdLoadRequest.Default, (a, e) => { ad = a; error = e; done = true; });
        result = () => (ad, error, done);
        return (ad, error, done);
    }

    [Fact]
    public void A_load_completes_on_a_later_frame_and_the_advert_is_shown_once_on_the_card()
    {
        using var world = new PackageWorld();
        var atOnce = Load(world, "unit", out var result);
        Assert.False(atOnce.Done);

        world.Run(world.AdService.LoadSeconds + 0.05);
        var (ad, error, done) = result();
        Assert.True(done);
        Assert.Null(error);
        Assert.NotNull(ad);
        Assert.Contains("unit", ad!.ResponseDescription);
        Assert.True(world.AdService.CanShow(ad));

        world.AdService.Show(ad);
        Assert.False(world.AdService.CanShow(ad));
        var card = world.Card!;
        Assert.True(card.Object.ActiveSelf);
        Assert.Equal(ad.Creative.Headline, card.Headline!.Text);
        Assert.Equal(ad.Creative.Body, card.Body!.Text);

        // Closable only after its countdown; until then the close button is hidden and closing does nothing.
        world.Run(1.2);
        Assert.False(card.CloseButton!.Object.ActiveSelf);
        Assert.Equal("You can close this in 2", card.Countdown!.Text);
        card.Close();
        Assert.True(card.Object.ActiveSelf);

        world.Run(1.9);
        Assert.True(card.CloseButton.Object.ActiveSelf);
        Assert.False(card.Countdown.Object.ActiveSelf);
        card.Close();
        Assert.False(card.Object.ActiveSelf);
        Assert.False(world.AdService.CanShow(ad));
    }

    public static TheoryData<string, bool, bool, int> Failures => new()
    {
        { "", false, true, AdLoadFailure.InvalidRequest },
        { "  ", false, true, AdLoadFailure.InvalidRequest },
        { "unit", true, true, AdLoadFailure.NetworkError },
        { "unit", false, false, AdLoadFailure.NoFill },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Loading_fails_without_an_ad_unit_when_offline_or_without_a_card(string unit, bool offline, bool withCards, int code)
    {
        using var world = new PackageWorld(withCards);
        world.AdService.Offline = offline;
        {
            Load(world, unit, out var result);
            world.Run(world.AdService.LoadSeconds + 0.05);
            var (ad, error, done) = result();
            Assert.True(done);
            Assert.Null(ad);
            Assert.Equal(code, error!.Code);
            Assert.False(world.AdService.CanShow(null));
        }
    }

    [Fact]
    public void A_destroyed_advert_or_one_whose_scene_ended_cannot_be_shown()
    {
        using var world = new PackageWorld();
        Load(world, "a", out var first);
        Load(world, "b", out var second);
        world.Run(world.AdService.LoadSeconds + 0.05);
        var (a, _, _) = first();
        var (b, _, _) = second();

        world.AdService.Destroy(a!);
        Assert.False(world.AdService.CanShow(a));
        world.AdService.Show(a!);
        Assert.False(world.Card!.Object.ActiveSelf);
        Assert.Single(world.LogLines.Errors);

        world.Runtime.LoadNow("Test");
        Assert.False(world.AdService.CanShow(b));
    }

    [Fact]
    public void A_load_still_pending_when_its_scene_ends_never_completes()
    {
        using var world = new PackageWorld();
        Load(world, "unit", out var result);
        world.Runtime.LoadNow("Test");
        world.Run(world.AdService.LoadSeconds + 0.2);
        Assert.False(result().Item3);
    }
}
