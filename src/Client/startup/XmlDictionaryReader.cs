using System.Xml;

namespace ZUND
{
    /// <summary>Reads the dictionary XML: Dictionaries > Dictionary[Language] > String[Key, Value].</summary>
    public static class XmlDictionaryReader
    {
        /// <summary>
        /// Hands every String of the Dictionary for <paramref name="language"/> to <paramref name="add"/>, in document order.
        /// Returns false, with the reason, when the document is malformed or <paramref name="add"/> refuses an entry (a key
        /// already held): reading stops there and the entries added before it stay. Never throws: whatever the text
        /// holds, a document that cannot be read is a false result with its reason.
        /// </summary>
        public static bool Read(string text, string language, Func<string, string, bool> add, out string? error)
        {
            error = null;
            try
            {
                var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
                var doc = new XmlDocument { XmlResolver = null };
                using (var reader = XmlReader.Create(new StringReader(text), settings)) doc.Load(reader);

                var root = doc.SelectSingleNode("Dictionaries") ?? throw new XmlException("the root element 'Dictionaries' is missing");
                foreach (XmlNode dictionary in root.ChildNodes)
                {
                    if (dictionary.Name != "Dictionary") continue;
                    if (dictionary.Attributes?.GetNamedItem("Language")?.Value != language) continue;
                    foreach (XmlNode node in dictionary.ChildNodes)
                    {
                        if (node.Name != "String") continue;
                        var key = node.Attributes?.GetNamedItem("Key")?.Value ?? throw new XmlException($"a String element of the '{language}' dictionary has no Key attribute");
                        var value = node.Attributes?.GetNamedItem("Value")?.Value ?? throw new XmlException($"the String '{key}' of the '{language}' dictionary has no Value attribute");
                        if (!add(key, value))
                        {
                            error = $"the key '{key}' of the '{language}' dictionary is held already";
                            return false;
                        }
                    }
                }
                return true;
            }
            catch (Exception e)
            {
                // The runtime's XML reader throws more than XmlException on some malformed declarations.
                error = e.Message;
                return false;
            }
        }
    }
}
