/*
 * Pins the JSON that ChatMessageContent.Write builds for a chat text, first character by character
 * and then by parsing it back.
 */
using System.Text.Json;
using Orbis.Services;

namespace Client.Tests.Net;

public class ChatMessageContentTests
{
    [Theory]
    [InlineData("hello", "{\"message\":\"hello\"}")]
    [InlineData("", "{\"message\":\"\"}")]
    [InlineData("say \"hi\"", "{\"message\":\"say \\\"hi\\\"\"}")]
    [InlineData("a\\b", "{\"message\":\"a\\\\b\"}")]
    [InlineData("line1\nline2\r\n", "{\"message\":\"line1\\nline2\\r\\n\"}")]
    [InlineData("\t\b\f", "{\"message\":\"\\t\\b\\f\"}")]
    [InlineData("\u0001\u001f", "{\"message\":\"\\u0001\\u001F\"}")]
    [InlineData("é 日本 </script> \u007f", "{\"message\":\"é 日本 </script> \u007f\"}")]
    public void Writes_the_message_object_without_spaces_and_with_json_escapes(string text, string expected)
    {
        Assert.Equal(expected, ChatMessageContent.Write(text));
    }

    [Theory]
    [InlineData("quote \" and break \n and tab \t")]
    [InlineData("{\"message\":\"nested\"}")]
    [InlineData("\\u0041 is not unescaped")]
    public void The_content_reads_back_as_an_object_with_one_message_key(string text)
    {
        using var document = JsonDocument.Parse(ChatMessageContent.Write(text));
        var property = Assert.Single(document.RootElement.EnumerateObject());
        Assert.Equal("message", property.Name);
        Assert.Equal(text, property.Value.GetString());
    }
}
