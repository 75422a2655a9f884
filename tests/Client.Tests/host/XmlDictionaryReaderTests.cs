/*
 * Checks how XmlDictionaryReader picks one language's entries out of an XML text and hands them to
 * an add callback. The tests cover the choice of language, refusal of a key by the callback,
 * malformed documents and document type definitions, and look at the result flag, the stored
 * entries and the error text together.
 */
using ZUND;

namespace Client.Tests.Host;

public class XmlDictionaryReaderTests
{
    /// <summary>
    /// Passes Dictionary.TryAdd as the callback: it returns false for a key already held, which is
    /// how the reader learns of a duplicate.
    /// </summary>
    private static (bool Ok, Dictionary<string, string> Entries, string? Error) Read(string xml, string language = "English")
    {
        var entries = new Dictionary<string, string>();
        var ok = XmlDictionaryReader.Read(xml, language, entries.TryAdd, out var error);
        return (ok, entries, error);
    }

    [Fact]
    public void Only_the_dictionary_of_the_current_language_is_read_and_other_elements_are_skipped()
    {
        // Key A stands in both languages with the Korean one first. Were that block read too, "ko"
        // would be stored and the English A refused as a duplicate.
        const string xml = """
            <Dictionaries>
              <Dictionary Language="Korean"><String Key="A" Value="ko" /></Dictionary>
              <Comment>ignored</Comment>
              <Dictionary Language="English">
                <String Key="A" Value="en" />
                <Note Key="B" Value="not a string" />
                <String Key="Err.Get.Server.Data.Title " Value="Connection" />
              </Dictionary>
            </Dictionaries>
            """;
        var (ok, entries, _) = Read(xml);

        Assert.True(ok);
        // The second key keeps its trailing space, so keys must not be trimmed.
        Assert.Equal(new Dictionary<string, string> { ["A"] = "en", ["Err.Get.Server.Data.Title "] = "Connection" }, entries);
    }

    [Fact]
    public void A_document_for_other_languages_only_adds_nothing_and_succeeds()
    {
        var (ok, entries, _) = Read("<Dictionaries><Dictionary Language=\"Korean\"><String Key=\"A\" Value=\"x\"/></Dictionary></Dictionaries>");
        Assert.True(ok);
        Assert.Empty(entries);
    }

    /// <summary>
    /// Three entries are offered: "First" is stored, "Common.Exit" collides with the entry put in
    /// beforehand, and "Next" is never reached. Entries added before the failure are not rolled
    /// back, so a caller that gets false may hold part of a document.
    /// </summary>
    [Fact]
    public void A_key_held_already_is_refused_and_stops_the_reading_keeping_the_entries_before_it()
    {
        var entries = new Dictionary<string, string> { ["Common.Exit"] = "built-in" };
        var ok = XmlDictionaryReader.Read(
            "<Dictionaries><Dictionary Language=\"English\"><String Key=\"First\" Value=\"f\"/><String Key=\"Common.Exit\" Value=\"Exit\"/>" +
            "<String Key=\"Next\" Value=\"n\"/></Dictionary></Dictionaries>",
            "English", entries.TryAdd, out var error);

        Assert.False(ok);
        Assert.Contains("'Common.Exit'", error);
        Assert.Equal(new Dictionary<string, string> { ["Common.Exit"] = "built-in", ["First"] = "f" }, entries);
    }

    /// <summary>
    /// Where the fault is a wrong root element or a missing attribute, the reason must name the
    /// element or attribute that was expected.
    /// </summary>
    [Theory]
    [InlineData("<Dictionaries><Dictionary Language=\"English\">", "")]
    [InlineData("<Other/>", "Dictionaries")]
    [InlineData("<?xml version=\"1.0-\"?>", "")]
    [InlineData("<Dictionaries><Dictionary Language=\"English\"><String Value=\"v\"/></Dictionary></Dictionaries>", "Key")]
    [InlineData("<Dictionaries><Dictionary Language=\"English\"><String Key=\"k\"/></Dictionary></Dictionaries>", "Value")]
    public void Malformed_documents_fail_with_a_reason(string xml, string reasonPart)
    {
        var (ok, _, error) = Read(xml);
        Assert.False(ok);
        Assert.NotNull(error);
        Assert.Contains(reasonPart, error);
    }

    [Fact]
    public void Document_type_definitions_are_refused()
    {
        // The document is well formed and its entity would expand to plain text, so the failure
        // comes from the DTD itself.
        const string xml = """
            <?xml version="1.0"?>
            <!DOCTYPE Dictionaries [<!ENTITY big "expanded">]>
            <Dictionaries><Dictionary Language="English"><String Key="A" Value="&big;"/></Dictionary></Dictionaries>
            """;
        var (ok, entries, error) = Read(xml);
        Assert.False(ok);
        // The DOCTYPE stands before the root element, so the reading stops before an entry can be
        // added.
        Assert.Empty(entries);
        Assert.Contains("DTD", error);
    }
}
