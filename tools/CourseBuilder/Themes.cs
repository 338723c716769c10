namespace Cupfall.CourseBuilder;

/// <summary>The colours a course is drawn in.</summary>
internal sealed record Theme(string Grass, string Wall, string Rough, string SkyTop, string SkyHorizon, string Ambient, string Sun, string Block)
{
    public static Theme Named(string name) => name switch
    {
        "meadow" => new("#62C24E", "#B07A45", "#3F7F34", "#3F86D6", "#D3ECFA", "#7D8AA0", "#FFF4E0", "#A9A9A2"),
        "autumn" => new("#7DB446", "#8E5A36", "#A0662C", "#5B8FCF", "#F4DDB8", "#8C7F78", "#FFE6C4", "#9C8F80"),
        "canyon" => new("#58B368", "#C27C4A", "#B5653A", "#4F8ED8", "#F6D7A9", "#927A6A", "#FFE9CC", "#C08A5E"),
        "frost" => new("#5CC2A0", "#7F94B0", "#E4EEF5", "#7BAEE8", "#EEF6FF", "#8E9CB4", "#F4F8FF", "#B8C6D8"),
        "dusk" => new("#4FAF5C", "#6E4C8A", "#2F5E3A", "#283C7A", "#F29A6B", "#6D6488", "#FFC89A", "#8D86A8"),
        "tropic" => new("#44C466", "#D9A35C", "#E8D7A0", "#2A9BE0", "#C9F1FF", "#7FA0A8", "#FFF8E8", "#B9A58A"),
        _ => throw new InvalidDataException($"unknown theme '{name}'"),
    };
}
