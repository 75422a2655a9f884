using System.Net.Http.Headers;
using System.Text;

namespace Zund.Framework;

/// <summary>One part of a multipart/form-data body: a named text or file, with its content type.</summary>
public sealed class FormSection
{
    private FormSection(string name, byte[] data, string? fileName, string? contentType)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Data = data ?? throw new ArgumentNullException(nameof(data));
        FileName = fileName;
        ContentType = contentType;
    }

    public string Name { get; }
    public byte[] Data { get; }
    /// <summary>The file name the part carries; none for a text field.</summary>
    public string? FileName { get; }
    /// <summary>The part's content type; none for a plain text field.</summary>
    public string? ContentType { get; }

    /// <summary>A text field, sent as its UTF-8 bytes; a content type is sent only when given.</summary>
    public static FormSection Text(string name, string value, string? contentType = null) =>
        new(name, Encoding.UTF8.GetBytes(value ?? ""), null, contentType);

    /// <summary>A file: its bytes, its name and its content type.</summary>
    public static FormSection File(string name, byte[] data, string fileName, string contentType = "application/octet-stream")
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        return new FormSection(name, data, fileName, contentType);
    }

    /// <summary>The multipart/form-data body of the sections, in order, and its content type with the boundary.</summary>
    public static (byte[] Body, string ContentType) Encode(IEnumerable<FormSection> sections)
    {
        ArgumentNullException.ThrowIfNull(sections);
        using var content = new MultipartFormDataContent("zund-" + Guid.NewGuid().ToString("N"));
        foreach (var section in sections)
        {
            var part = new ByteArrayContent(section.Data);
            if (section.ContentType != null) part.Headers.ContentType = MediaTypeHeaderValue.Parse(section.ContentType);
            part.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data")
            {
                Name = section.Name,
                FileName = section.FileName,
            };
            content.Add(part);
        }
        return (content.ReadAsByteArrayAsync().GetAwaiter().GetResult(), content.Headers.ContentType!.ToString());
    }
}
