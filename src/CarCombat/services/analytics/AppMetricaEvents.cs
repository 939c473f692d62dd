using System.Text.Json;

namespace Core.AppMetrica;

public static class AppMetricaEvents
{
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, IncludeFields = true };

    public class LevelStartData
    {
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

        public string ToJson() => JsonSerializer.Serialize(this, GetType(), Indented);
    }

    public sealed class LevelFinishData : LevelStartData
    {
        public string result;
        public int time;
        public int progress;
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
    }
}
