/*
 * Defines the level start and level finish payloads and turns them into JSON text. ToJson opens
 * the object, lets the virtual WriteFields add the properties and closes it, so the finish payload
 * reuses the whole procedure and only appends its own fields. The objects hold plain mutable
 * fields, read at the moment ToJson is called.
 */
using System.Text;
using System.Text.Json;

namespace Core.AppMetrica;

public static class AppMetricaEvents
{
    public class LevelStartData
    {
        /// <summary>
        /// These field names are also the JSON keys, through nameof in WriteFields, so renaming a
        /// field changes the payload its receiver sees.
        /// </summary>
        public int level_number;
        public string level_name;
        public int level_count;
        public string level_diff;
        public int level_loop;
        public bool level_random;
        public string level_type;
        public string game_mode;

        public LevelStartData(int level_number, string level_name, int level_count, string level_diff, int level_loop,
            bool level_random, string level_type, string game_mode)
        {
            this.level_number = level_number;
            this.level_name = level_name;
            this.level_count = level_count;
            this.level_diff = level_diff;
            this.level_loop = level_loop;
            this.level_random = level_random;
            this.level_type = level_type;
            this.game_mode = game_mode;
        }

        /// <summary>Indented JSON, one key per field, in field order.</summary>
        public string ToJson()
        {
            using var buffer = new MemoryStream();
            // The inner using block must end before the buffer is read: disposing the writer
            // flushes its pending bytes into the stream, and without that the text could be empty
            // or cut short.
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                WriteFields(writer);
                writer.WriteEndObject();
            }
            // GetBuffer returns the stream's whole internal array, which may be longer than what
            // was written, so Length limits the decoding and keeps trailing zero bytes out of the
            // text.
            return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }

        /// <summary>
        /// Runs between the start and end of the object, so an override may only write properties.
        /// A null string is written as a JSON null, and its key stays present.
        /// </summary>
        protected virtual void WriteFields(Utf8JsonWriter writer)
        {
            writer.WriteNumber(nameof(level_number), level_number);
            writer.WriteString(nameof(level_name), level_name);
            writer.WriteNumber(nameof(level_count), level_count);
            writer.WriteString(nameof(level_diff), level_diff);
            writer.WriteNumber(nameof(level_loop), level_loop);
            writer.WriteBoolean(nameof(level_random), level_random);
            writer.WriteString(nameof(level_type), level_type);
            writer.WriteString(nameof(game_mode), game_mode);
        }
    }

    public sealed class LevelFinishData : LevelStartData
    {
        public string result;
        public int time;
        public int progress;
        /// <summary>
        /// The @ is needed only because continue is a C# keyword; it isn't part of the name, and
        /// the key is written as "continue".
        /// </summary>
        public int @continue;

        public LevelFinishData(int level_number, string level_name, int level_count, string level_diff, int level_loop,
            bool level_random, string level_type, string game_mode, string result, int time, int progress, int @continue)
            : base(level_number, level_name, level_count, level_diff, level_loop, level_random, level_type, game_mode)
        {
            this.result = result;
            this.time = time;
            this.progress = progress;
            this.@continue = @continue;
        }

        protected override void WriteFields(Utf8JsonWriter writer)
        {
            // Calling the base first puts the shared start fields ahead of the four finish fields;
            // leaving it out would drop them from the payload.
            base.WriteFields(writer);
            writer.WriteString(nameof(result), result);
            writer.WriteNumber(nameof(time), time);
            writer.WriteNumber(nameof(progress), progress);
            writer.WriteNumber("continue", @continue);
        }
    }
}
