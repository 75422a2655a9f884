namespace Zund.Framework;

/// <summary>
/// The fields and files of a form POST, in the order added. A form of text fields only is sent URL-encoded; once it
/// holds a file it is sent as multipart/form-data.
/// </summary>
public sealed class WebForm
{
    private readonly List<FormSection> _sections = new();

    public IReadOnlyList<FormSection> Sections => _sections;

    public void AddText(string name, string value) => _sections.Add(FormSection.Text(name, value));

    public void AddFile(string name, byte[] data, string fileName, string contentType = "application/octet-stream") =>
        _sections.Add(FormSection.File(name, data, fileName, contentType));

    /// <summary>The body and its content type.</summary>
    public (byte[] Body, string ContentType) Encode()
    {
        if (_sections.Any(s => s.FileName != null)) return FormSection.Encode(_sections);
        var fields = _sections.Select(s => new KeyValuePair<string, string>(s.Name, System.Text.Encoding.UTF8.GetString(s.Data)));
        return (HttpTransfer.EncodeFields(fields), HttpTransfer.FormContentType);
    }
}
