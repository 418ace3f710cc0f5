using System.Text.Json;

namespace Arvo.Desktop;

/// <summary>
/// Reads the steps of an input script one at a time from its file, holding only a buffer of the file and the step
/// being read, so a long script costs no more memory than a short one. Errors name the step's JSON path.
/// </summary>
internal sealed class InputScriptReader : IDisposable
{
    private static readonly JsonReaderOptions options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly Stream stream;
    private readonly Func<JsonElement, string, InputScriptStep> readStep;
    private byte[] buffer = new byte[16 * 1024];
    private int start, end;
    private bool endOfFile;
    private JsonReaderState state = new(options);
    private Phase phase;
    private bool sawSteps;
    private int index;

    private enum Phase { Root, Property, Steps, AfterSteps, Done }

    public InputScriptReader(Stream stream, Func<JsonElement, string, InputScriptStep> readStep)
    {
        this.stream = stream;
        this.readStep = readStep;
    }

    /// <summary>Starts again from the top of the file.</summary>
    public void Rewind()
    {
        stream.Position = 0;
        (start, end, endOfFile, state, phase, sawSteps, index) = (0, 0, false, new JsonReaderState(options), Phase.Root, false, 0);
    }

    /// <summary>The next step, or null after the last; a malformed file throws <see cref="InvalidDataException"/> or <see cref="JsonException"/>.</summary>
    public InputScriptStep? Next()
    {
        while (true)
        {
            var reader = new Utf8JsonReader(buffer.AsSpan(start, end - start), endOfFile, state);
            var result = Advance(ref reader, out bool complete);
            if (complete)
                return result;
            if (endOfFile)
                throw new JsonException("the file ends in the middle of the script");
            Refill();
        }
    }

    /// <summary>Reads as far as the buffer allows, committing whole tokens (and whole steps) only.</summary>
    private InputScriptStep? Advance(ref Utf8JsonReader reader, out bool complete)
    {
        complete = false;
        while (true)
        {
            switch (phase)
            {
                case Phase.Done:
                    complete = true;
                    return null;
                case Phase.Root:
                    if (!reader.Read())
                        return null;
                    if (reader.TokenType != JsonTokenType.StartObject)
                        throw new InvalidDataException("$: expected an object with a \"steps\" list");
                    Commit(ref reader, Phase.Property);
                    break;
                case Phase.Property:
                    if (!reader.Read())
                        return null;
                    if (reader.TokenType == JsonTokenType.EndObject)
                    {
                        if (!sawSteps)
                            throw new InvalidDataException("$: expected an object with a \"steps\" list");
                        Commit(ref reader, Phase.Done);
                        break;
                    }
                    string name = reader.GetString()!;
                    if (name != "steps")
                        throw new InvalidDataException($"$.{name}: unknown field");
                    if (!reader.Read())
                        return null;
                    if (reader.TokenType != JsonTokenType.StartArray || sawSteps)
                        throw new InvalidDataException("$: expected an object with a \"steps\" list");
                    sawSteps = true;
                    Commit(ref reader, Phase.Steps);
                    break;
                case Phase.Steps:
                    if (!reader.Read())
                        return null;
                    if (reader.TokenType == JsonTokenType.EndArray)
                    {
                        Commit(ref reader, Phase.Property);
                        break;
                    }
                    var lookahead = reader;
                    if (!lookahead.TrySkip())
                        return null;
                    using (var document = JsonDocument.ParseValue(ref reader))
                    {
                        var step = readStep(document.RootElement, $"$.steps[{index}]");
                        index++;
                        Commit(ref reader, Phase.Steps);
                        complete = true;
                        return step;
                    }
                default:
                    throw new InvalidOperationException();
            }
        }
    }

    private void Commit(ref Utf8JsonReader reader, Phase next)
    {
        start += (int)reader.BytesConsumed;
        state = reader.CurrentState;
        phase = next;
        reader = new Utf8JsonReader(buffer.AsSpan(start, end - start), endOfFile, state);
    }

    /// <summary>Moves the unread bytes to the front (growing the buffer when one step fills it) and reads more of the file.</summary>
    private void Refill()
    {
        int unread = end - start;
        if (unread == buffer.Length)
            Array.Resize(ref buffer, buffer.Length * 2);
        Buffer.BlockCopy(buffer, start, buffer, 0, unread);
        (start, end) = (0, unread);
        int read = stream.Read(buffer, end, buffer.Length - end);
        end += read;
        endOfFile = read == 0;
    }

    public void Dispose() => stream.Dispose();
}
