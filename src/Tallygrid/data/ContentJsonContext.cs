using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallygrid.Data;

/// <summary>
/// The content records' readers, generated at build time: reading the seven files then needs no
/// reflection, which the start-up would otherwise pay for on every launch. The settings match
/// <see cref="ContentJson.Options"/>, which falls back to reflection for any other type.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = false,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(AppData))]
[JsonSerializable(typeof(ModeDataList))]
[JsonSerializable(typeof(ThemeDataList))]
[JsonSerializable(typeof(AchievementDataList))]
[JsonSerializable(typeof(HowtoDataList))]
[JsonSerializable(typeof(GiftDataList))]
[JsonSerializable(typeof(CampaignDataList))]
internal sealed partial class ContentJsonContext : JsonSerializerContext
{
}
