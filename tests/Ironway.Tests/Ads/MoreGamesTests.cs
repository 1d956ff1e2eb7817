/*
 * Checks how picture links in the configuration document become textures in the ad manager's list.
 * MoreGames builds the document, Launch runs the game on a test web client that answers from its
 * Pictures table and counts requests, and Settle must run before the slots are read. Slot i
 * belongs to link i + 1, and a null slot means that no picture was had for it. The last test calls
 * the decoder directly.
 */
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Tests.Support;
using static Ironway.Tests.Ads.ConfigDocumentTests;

namespace Ironway.Tests.Ads;

/// <summary>The more-games pictures: which are fetched, which share a fetch, and which stay empty.</summary>
public class MoreGamesTests
{
    private static string Pic(int n) => $"http://pictures.test/{n}.bmp";

    /// <summary>
    /// Attributes are numbered from 1, and pictures and targets are counted separately: two
    /// pictures with one target give mgImgLink1, mgImgLink2 and mgLinkto1, which lets a test leave
    /// a picture without a target.
    /// </summary>
    private static string MoreGames(IEnumerable<string> pictures, int targets, string on = "1")
    {
        var attrs = pictures.Select((p, i) => $"mgImgLink{i + 1}=\"{p}\"").Concat(Enumerable.Range(1, targets).Select(i => $"mgLinkto{i}=\"https://store.test/{i}\""));
        return Doc("", AdTypeOk, $"<moregames IsMgOn=\"{on}\" {string.Join(" ", attrs)}/>");
    }

    private static List<Ironway.Engine.Render.Texture> Slots(TestGame game) => GameContext.Of(game.Runtime).Services.Get<AdManager>().MgImgList;

    [Fact]
    public void Ten_pictures_with_two_equal_links_fetch_the_repeated_one_once_and_show_it_twice()
    {
        var links = Enumerable.Range(1, 10).Select(Pic).ToList();
        // The eighth link now repeats the third, leaving nine distinct addresses for ten slots.
        links[7] = links[2];
        var (game, web, _) = Launch(MoreGames(links, 10), setUp: w => { foreach (var l in links) w.Pictures[l] = Pictures.Bmp(8, 4); });
        using (game)
        {
            Settle(game);
            var slots = Slots(game);
            Assert.Equal(10, slots.Count);
            Assert.All(slots, Assert.NotNull);
            Assert.Equal(1, web.AskedFor(links[2]));
            // The two slots share one texture object, not two decoded copies, so destroying or
            // changing one would affect the other.
            Assert.Same(slots[2], slots[7]);
            Assert.Equal((8, 4), (slots[0].width, slots[0].height));
            // BMP pixel data is stored blue first, so a decoder that forgot to swap the channels
            // would give 40, 40, 200 here.
            Assert.Equal(new byte[] { 200, 40, 40, 255 }, slots[0].rgba[..4]);
            Assert.True(Reader(game).IsXmlDataLoaded);
        }
    }

    [Fact]
    public void Three_pictures_and_two_target_links_fetch_only_the_first_two()
    {
        var links = new[] { Pic(1), Pic(2), Pic(3) };
        var (game, web, _) = Launch(MoreGames(links, 2), setUp: w => { foreach (var l in links) w.Pictures[l] = Pictures.Bmp(2, 2); });
        using (game)
        {
            Settle(game);
            var slots = Slots(game);
            // The list is as long as the number of picture links, not of targets; the third slot
            // exists but stays null because no target link pairs with it.
            Assert.Equal(3, slots.Count);
            Assert.NotNull(slots[1]);
            Assert.Null(slots[2]);
            Assert.Equal(0, web.AskedFor(Pic(3)));
        }
    }

    /// <summary>
    /// The bad link always comes first, so the filled second slot proves that the chain went on.
    /// The missing.bmp row gets its 404 because no picture is registered under that address.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/hostname", "only http and https pictures are fetched")]
    [InlineData("pictures/1.bmp", "only http and https pictures are fetched")]
    [InlineData("http://pictures.test/text.bmp", "not an image")]
    [InlineData("http://pictures.test/huge.bmp", "too large (30000x30000")]
    [InlineData("http://pictures.test/missing.bmp", "HTTP 404")]
    public void A_picture_that_cannot_be_had_leaves_its_slot_empty_with_one_log_line_and_the_chain_goes_on(string link, string why)
    {
        var (game, web, report) = Launch(MoreGames(new[] { link, Pic(2) }, 2), setUp: w =>
        {
            w.Pictures["http://pictures.test/text.bmp"] = "this is not a picture"u8.ToArray();
            // Only the header claims this size. At four bytes a pixel, decoding it would need 3.6
            // GB.
            w.Pictures["http://pictures.test/huge.bmp"] = Pictures.ClaimedBmp(30000, 30000);
            w.Pictures[Pic(2)] = Pictures.Bmp(3, 3);
        });
        using (game)
        {
            // Drops what the launch logged, so the count below covers only lines written while the
            // pictures are handled.
            game.Runtime.Log.Recent.Clear();
            Settle(game);
            var slots = Slots(game);
            Assert.Null(slots[0]);
            Assert.NotNull(slots[1]);
            Assert.Single(game.Runtime.Log.Recent, l => l.StartsWith("warning: config: picture 1", StringComparison.Ordinal) && l.Contains(why));
            Assert.Contains(report, l => l.StartsWith("picture 1 failed: " + why, StringComparison.Ordinal));
            if (!link.StartsWith("http", StringComparison.Ordinal)) Assert.Equal(0, web.AskedFor(link));
        }
    }

    [Fact]
    public void More_games_on_with_no_picture_link_stops_the_document_and_fetches_nothing()
    {
        // Two targets are given, so the absence of pictures is the only thing wrong with the
        // document.
        var (game, web, report) = Launch(MoreGames(Array.Empty<string>(), 2));
        using (game)
        {
            Settle(game);
            Assert.Empty(Slots(game));
            Assert.Single(web.Asked);   // the document only
            Assert.Equal("stopped at step 10 (moregames): \"IsMgOn\" is 1 with no picture link", report.Last());
            Assert.False(Reader(game).IsXmlDataLoaded);
        }
    }

    [Fact]
    public void More_games_off_empties_the_lists_and_fetches_nothing()
    {
        // Picture and target are both valid, so the flag alone is what prevents the fetch.
        var (game, web, _) = Launch(MoreGames(new[] { Pic(1) }, 1, on: "0"));
        using (game)
        {
            Settle(game);
            Assert.Empty(Slots(game));
            Assert.Empty(Config(game).MgImgLinkList);
            Assert.Single(web.Asked);
        }
    }

    [Fact]
    public void A_picture_larger_than_the_cap_is_refused_from_its_header_before_any_pixel_is_decoded()
    {
        // One pixel over on a single side is enough for a refusal, while exactly 4096 below is
        // accepted: the cap is inclusive and applies to each side.
        Assert.Equal("too large (4097x10, most 4096x4096)", PictureDecoder.Decode(Pictures.ClaimedBmp(4097, 10)).Error);
        var ok = PictureDecoder.Decode(Pictures.Bmp(4096, 1));
        Assert.Null(ok.Error);
        Assert.Equal(4096 * 4, ok.Rgba.Length);
    }
}
