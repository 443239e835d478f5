namespace NearMiss.Platform.Tests.Services;

/// <summary>Outside text quoted in a message: nothing in it reaches the terminal as a control, printable text stays.</summary>
public sealed class SafeTextTests
{
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("Straße 東京 🚗 é", "Straße 東京 🚗 é")]
    [InlineData("\u001b]0;owned\u0007", "\\x1B]0;owned\\x07")]
    [InlineData("\u001b[2J\u001b[H", "\\x1B[2J\\x1B[H")]
    [InlineData("a\nb\rc\td", "a\\nb\\rc\\td")]
    [InlineData("nul\0del\u007f", "nul\\x00del\\x7F")]
    [InlineData("c1\u009b31m", "c1\\x9B31m")]
    [InlineData("bidi\u202Eevil", "bidi\\u{202E}evil")]
    [InlineData("line\u2028sep", "line\\u{2028}sep")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("", "")]
    public void Control_and_invisible_characters_are_escaped_and_printable_text_is_kept(string text, string escaped)
    {
        Assert.Equal(escaped, SafeText.Escape(text));
        Assert.DoesNotContain(SafeText.Escape(text), c => char.IsControl(c));
    }

    [Fact]
    public void Two_different_texts_never_escape_to_the_same_one()
    {
        // The escape of a backslash is itself escaped: a text that already reads "\x1B" stays distinguishable.
        Assert.NotEqual(SafeText.Escape("\u001b"), SafeText.Escape("\\x1B"));
        Assert.Equal("\"say \\\"hi\\\"\\n\"", SafeText.Quote("say \"hi\"\n"));
    }
}
