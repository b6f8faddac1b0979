using Electoral.Engine;

namespace Electoral.Engine.Tests;

public sealed class LogEscapeTests
{
    public static TheoryData<string, string> Lines => new()
    {
        { "Response Event Ad: {\"ok\":true}", "Response Event Ad: {\"ok\":true}" },
        { "Ñandú, café, 日本, Ελλάδα, 😀 and a\\u001B that was typed", "Ñandú, café, 日本, Ελλάδα, 😀 and a\\u001B that was typed" },
        { "ok\nERROR forged", "ok\\u000AERROR forged" },
        { "\u001b[31mred\u001b[0m", "\\u001B[31mred\\u001B[0m" },
        { "tab\tcarriage\rnul\0del\u007f", "tab\\u0009carriage\\u000Dnul\\u0000del\\u007F" },
        { "C1 \u009b31m and \u0085next line", "C1 \\u009B31m and \\u0085next line" },
        { "invoice\u202Efdp.exe \u200Bzero\u00ADwidth \uFEFF", "invoice\\u202Efdp.exe \\u200Bzero\\u00ADwidth \\uFEFF" },
        { "line\u2028paragraph\u2029end", "line\\u2028paragraph\\u2029end" },
        { "tag \U000E0041 beyond the first plane", "tag \\U000E0041 beyond the first plane" },
        { "lone \uD800 and \uDC00 halves", "lone \\uD800 and \\uDC00 halves" },
    };

    // Built at run time: an unpaired surrogate does not survive the serialisation of cases found at discovery.
    [Theory]
    [MemberData(nameof(Lines), DisableDiscoveryEnumeration = true)]
    public void Every_sink_gets_control_and_format_characters_escaped_and_printable_text_as_it_was(string written, string logged)
    {
        var first = new CaptureSink();
        var second = new CaptureSink();
        var log = new Logger(first, second);

        log.Info(written);
        log.Error(written);

        Assert.Equal([(LogLevel.Normal, logged), (LogLevel.Error, logged)], first.Entries);
        Assert.Equal(first.Entries, second.Entries);
    }
}
