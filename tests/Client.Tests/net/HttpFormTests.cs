/*
 * Sends HTTP requests through the game's own request classes to a local Python server and compares
 * what the server understood with what was meant. Run sends a request and steps the world until a
 * callback reports; Answer builds on it for requests that must succeed with a JSON reply. The C#
 * tests cover textures, forms, multipart bodies and escaping, and the last test makes the same
 * kinds of call from a Lua script in a full host.
 */
using System.Globalization;
using System.Text;
using Client.Tests.Host;
using Newtonsoft.Json.Linq;
using Zund.Lua;
using Zund.Framework;
using ZUND;
using ZUND.Web;
using ZUND.Web.Service;

namespace Client.Tests.Net;

/// <summary>
/// Texture requests, form and multipart POSTs and URI escaping, each checked by a Python server that reads the
/// request with Python's own parsers (urllib, the email parser) and answers with what it read.
/// </summary>
public sealed class HttpFormTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly PythonPeer _server = PythonPeer.FormChecker();

    /// <summary>
    /// The three callbacks share one variable, and whichever fires names the kind of outcome. They
    /// are attached before Send, and the world must be stepped for the answer to be delivered.
    /// </summary>
    private (string Kind, HttpResponse Response) Run(IHttpRequest request)
    {
        (string Kind, HttpResponse Response)? outcome = null;
        request.OnSuccess(r => outcome = ("success", r)).OnError(r => outcome = ("error", r)).OnNetworkError(r => outcome = ("network", r)).Send();
        _world.StepUntil(() => outcome != null, what: "the answer");
        return outcome!.Value;
    }

    /// <summary>
    /// On any other outcome the assertion shows the kind, status and body, which is where the
    /// server's own complaint would appear.
    /// </summary>
    private JObject Answer(IHttpRequest request)
    {
        var (kind, response) = Run(request);
        Assert.True(kind == "success", $"{kind} {response.StatusCode}: {response.Text}");
        return JObject.Parse(response.Text!);
    }

    [Fact]
    public void A_texture_request_decodes_the_PNG_the_server_wrote()
    {
        var (kind, response) = Run(Http.GetTexture(_server.Url + "picture.png"));

        Assert.Equal("success", kind);
        var texture = response.Texture!;
        // The texture takes its name from the last part of the URL without the extension.
        Assert.Equal((3, 2, "picture"), (texture.Width, texture.Height, texture.Name));
        // 3 x 2 pixels at 4 bytes each give 24 bytes. Some alpha values are below 255, so a
        // decoder that drops alpha or multiplies it into the colours would fail here.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128, 0, 0, 0, 0, 10, 20, 30, 40 }, texture.Pixels);
        // The same picture fetched by a plain Get has no texture: the kind of request decides
        // about decoding, not the content of the answer.
        Assert.Null(Run(Http.Get(_server.Url + "picture.png")).Response.Texture);
    }

    [Fact]
    public void A_texture_request_whose_answer_is_no_image_or_an_error_has_no_texture()
    {
        var (kind, response) = Run(Http.GetTexture(_server.Url + "not-a-picture.png"));
        // An answer that arrives but cannot be decoded is reported as a network error, while the
        // 404 below comes back through OnError with its status code.
        Assert.Equal("network", kind);
        Assert.Null(response.Texture);
        Assert.Contains("is not an image", response.Error);

        var missing = Run(Http.GetTexture(_server.Url + "missing.png"));
        Assert.Equal(("error", 404L), (missing.Kind, missing.Response.StatusCode));
        Assert.Null(missing.Response.Texture);
    }

    [Fact]
    public void A_form_of_text_fields_is_sent_url_encoded()
    {
        var form = new WebForm();
        form.AddText("name", "a b&c=d");
        // A name outside ASCII and the characters "+" and "%", which have a meaning in URL
        // encoding, show that names and values are both escaped as UTF-8.
        form.AddText("名", "ü+%");
        form.AddText("empty", "");

        var answer = Answer(Http.Post(_server.Url + "form", form));

        Assert.Equal("form", (string)answer["kind"]!);
        // The fields are compared as a list, so their order counts and the field without text must
        // still be sent.
        Assert.Equal("[[\"name\",\"a b&c=d\"],[\"名\",\"ü+%\"],[\"empty\",\"\"]]", answer["fields"]!.ToString(Newtonsoft.Json.Formatting.None));
    }

    /// <summary>
    /// The two ways to build a multipart body: a WebForm, which goes over to multipart once it
    /// holds a file, and an explicit list of sections.
    /// </summary>
    public static TheoryData<string> MultipartKinds => new() { "form with a file", "sections" };

    [Theory]
    [MemberData(nameof(MultipartKinds))]
    public void Files_and_fields_are_sent_as_multipart_that_the_email_parser_reads(string kind)
    {
        // Arbitrary bytes, including a zero and values above 127, which would be damaged if the
        // content were treated as text on the way.
        var file = new byte[] { 0x89, 0x50, 0x00, 0x0D, 0x0A, 0x2D, 0x2D, 0xFF };
        IHttpRequest request;
        if (kind == "sections")
        {
            request = Http.Post(_server.Url + "upload", new List<FormSection>
            {
                FormSection.Text("note", "line 1\r\n--line 2 é"),
                FormSection.Text("meta", "{\"a\":1}", "application/json"),
                FormSection.File("picture", file, "café 1.png", "image/png"),
            });
        }
        else
        {
            var form = new WebForm();
            // The text holds a line break followed by two hyphens, the way a multipart delimiter
            // line begins, so a carelessly chosen boundary or a changed line ending would show.
            form.AddText("note", "line 1\r\n--line 2 é");
            form.AddFile("picture", file, "café 1.png", "image/png");
            request = Http.Post(_server.Url + "upload", form);
        }

        var answer = Answer(request);

        Assert.Equal("multipart", (string)answer["kind"]!);
        // Contents are compared as hex so that a difference of a single byte shows. The server
        // writes lower case and Convert.ToHexString upper case, hence the ToLowerInvariant calls
        // below.
        var parts = answer["parts"]!.Select(p => ((string)p["name"]!, (string?)p["filename"], (string?)p["type"], (string)p["hex"]!)).ToList();
        var expected = new List<(string, string?, string?, string)> { ("note", null, null, Convert.ToHexString(Encoding.UTF8.GetBytes("line 1\r\n--line 2 é")).ToLowerInvariant()) };
        // Only the section list sets a content type on a text part; plain text fields are expected
        // without one.
        if (kind == "sections") expected.Add(("meta", null, "application/json", Convert.ToHexString(Encoding.UTF8.GetBytes("{\"a\":1}")).ToLowerInvariant()));
        expected.Add(("picture", "café 1.png", "image/png", Convert.ToHexString(file).ToLowerInvariant()));
        Assert.Equal(expected, parts);
    }

    [Theory]
    [InlineData("plain-text_1.2~")]
    [InlineData("a b&c=d/e?f#g%h+i")]
    [InlineData("名前 ü 🙂")]
    public void Escaping_matches_Pythons_quote_and_unquote(string text)
    {
        var escaped = WebUtility.EscapeString(text);
        var answer = Answer(Http.Get(_server.Url + "unquote?" + escaped));

        Assert.Equal(text, (string)answer["text"]!);
        // Equality with Python's quote fixes the exact form, such as %20 for a space and
        // upper-case hex digits; the checks around it cover decoding in both directions.
        Assert.Equal((string)answer["quoted"]!, escaped);
        Assert.Equal(text, WebUtility.UnescapeString((string)answer["quoted"]!));
    }

    [Fact]
    public void Scripts_reach_texture_requests_forms_multipart_and_escaping()
    {
        // HostWorld brings up a world of its own, so the one from the field is put away first. The
        // test class disposes it once more at the end, so TestWorld must bear a second Dispose.
        _world.Dispose();
        // In this raw string double braces insert C# values and single braces belong to Lua. The
        // script gets its file bytes from the Data of a text section, so "AB" arrives at the
        // server as hex 4142.
        using var host = new HostWorld(new Dictionary<string, string>
        {
            ["LuaMain"] = $$"""
                LuaMain = { log = {} }
                local function add(s) LuaMain.log[#LuaMain.log + 1] = s end
                local Http = Host.ZUND.Web.Http
                local F = Host.Zund.Framework
                function LuaMain.OnStart()
                  Http.GetTexture("{{_server.Url}}picture.png")
                    :OnSuccess(function(r) add("texture " .. r.Texture.Width .. "x" .. r.Texture.Height) end):Send()
                  local form = F.WebForm()
                  form:AddText("k", "v w")
                  Http.Post("{{_server.Url}}form", form):OnSuccess(function(r) add("form " .. r.Text) end):Send()
                  local sections = Host.System.Collections.Generic.List_FormSection()
                  sections:Add(F.FormSection.Text("n", "x"))
                  sections:Add(F.FormSection.File("f", F.FormSection.Text("bytes", "AB").Data, "f.bin", "application/octet-stream"))
                  Http.Post("{{_server.Url}}upload", sections):OnSuccess(function(r) add("multipart " .. r.Text) end):Send()
                  add("escape " .. Host.ZUND.WebUtility.EscapeString("a b/é") .. " " .. Host.ZUND.WebUtility.UnescapeString("a%20b"))
                end
                """,
        });
        GameEntry.Mondel!.Init();
        // LuaMain is null when the script did not load; the host's errors then say why.
        var lua = host.Manager.LuaMain ?? throw new InvalidOperationException(string.Join(" | ", host.Errors));
        // Reads the script's log table anew on each call. Lua numbers it from 1, and the index is
        // cast to long to match Lua's integer keys.
        List<string> Log()
        {
            var table = (LuaTable)lua["log"];
            return Enumerable.Range(1, table.Keys.Count).Select(i => Convert.ToString(table[(long)i], CultureInfo.InvariantCulture)!).ToList();
        }
        // The escape line is added at once during OnStart; the other three follow as their answers
        // arrive.
        host.StepUntil(() => Log().Count == 4, "the four answers");

        // The three answers may come in any order, so the log is sorted ordinally before the
        // comparison.
        Assert.Equal(new[]
        {
            "escape a%20b%2F%C3%A9 a b",
            "form {\"kind\": \"form\", \"fields\": [[\"k\", \"v w\"]]}",
            "multipart {\"kind\": \"multipart\", \"parts\": [{\"name\": \"n\", \"filename\": null, \"type\": null, \"hex\": \"78\"}, {\"name\": \"f\", \"filename\": \"f.bin\", \"type\": \"application/octet-stream\", \"hex\": \"4142\"}]}",
            "texture 3x2",
        }, Log().Order(StringComparer.Ordinal));
    }

    public void Dispose()
    {
        _server.Dispose();
        _world.Dispose();
    }
}
