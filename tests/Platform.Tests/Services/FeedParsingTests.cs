/*
 * Feeds FeedXml and PictureDecoder good and bad input held in memory. Both return null for what
 * they refuse and give the reason through an out parameter, so the tests check result and reason
 * together.
 */
using System.Text;
using ConcreteCrown.Platform.Services;

namespace ConcreteCrown.Platform.Tests.Services;

public sealed class FeedParsingTests
{
    [Theory]
    [InlineData("<!DOCTYPE r [<!ENTITY e \"boom\">]><r>&e;</r>", "DTD")]
    [InlineData("<!DOCTYPE r SYSTEM \"file:///etc/passwd\"><r/>", "DTD")]
    [InlineData("this is not xml", "")]
    [InlineData("<r><unclosed></r>", "")]
    [InlineData("", "")]
    public void Documents_that_are_not_plain_well_formed_xml_are_refused_with_a_reason(string text, string mentions)
    {
        Assert.Null(FeedXml.Parse(text, out string error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Contains(mentions, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_document_over_the_size_cap_is_refused()
    {
        var big = new StringBuilder("<r>");
        // The filler alone is ten characters over the cap, before the tags are counted.
        big.Append('x', (int)FeedXml.MaxCharacters + 10);
        big.Append("</r>");
        Assert.Null(FeedXml.Parse(big.ToString(), out _));
    }

    [Fact]
    public void Elements_are_selected_by_a_path_of_names_in_document_order()
    {
        // Both B elements match, so their C children come out in one run; the C under E shares the
        // name but not the path. The path begins with the root's own name, which is why "Z" finds
        // nothing.
        var doc = FeedXml.Parse("<A><B><C n='1'/><D/><C n='2'/></B><B><C n='3'/></B><E><C n='x'/></E></A>", out _)!;

        Assert.Equal(["1", "2", "3"], FeedXml.Select(doc, ["A", "B", "C"]).Select(e => e.GetAttribute("n")));
        Assert.Empty(FeedXml.Select(doc, ["A", "Missing", "C"]));
        Assert.Empty(FeedXml.Select(doc, ["Z", "B", "C"]));
        // A name is only ever a name, never a query.
        Assert.Empty(FeedXml.Select(doc, ["A", "*", "C"]));
    }

    [Fact]
    public void Pictures_decode_and_oversized_or_broken_ones_are_refused_before_decoding()
    {
        Picture? ok = PictureDecoder.Decode("shot", TestPng.Solid(3, 2, 200, 10, 20), out string none);
        Assert.NotNull(ok);
        Assert.Equal((3, 2), (ok!.Width, ok.Height));
        Assert.Equal(Color.FromBytes(200, 10, 20, 255), ok.GetPixel(2, 1));
        Assert.Equal(string.Empty, none);

        // A header claiming 20 million pixels with no pixel data behind it: the size has to be
        // judged from the header.
        Assert.Null(PictureDecoder.Decode("huge", TestPng.HeaderOnly(5_000, 4_000), out string huge));
        Assert.Contains("over the limit", huge, StringComparison.Ordinal);
        Assert.Null(PictureDecoder.Decode("text", Encoding.UTF8.GetBytes("<html>not found</html>"), out _));
        Assert.Null(PictureDecoder.Decode("empty", [], out _));
        // A PNG signature and header chunk take 33 bytes, so cutting at 40 keeps the size readable
        // but tears the picture data.
        Assert.Null(PictureDecoder.Decode("torn", TestPng.Solid(8, 8, 1, 2, 3)[..40], out _));
    }
}
