/*
 * Supplies the fixed label text that PlayerMoveController copies onto the menus whenever it
 * applies a language. Entries are matched to the scene's labels by position alone, so reordering
 * one array mislabels buttons; surplus entries or labels are skipped.
 */
namespace SchoolTown.Game.Player;

/// <summary>Button labels of the game scene's menus, in English and Japanese, index by index.</summary>
public sealed class MessageDatas
{
    /// <summary>
    /// PlayerFallGuard also reads this array: a spot whose entry is empty or beyond the end is
    /// never chosen for bringing a fallen player back. Index 22 is empty, so spot 22 is passed
    /// over.
    /// </summary>
    public readonly string[] menu_go_en =
    {
        "School Gate", "Cafeteria", "Gymnasium", "Staff Room", "Toilet", "Science Room", "School Office", "Classroom 1",
        "Classroom 2", "Ground", "2nd school building", "Vending Machine", "Sushi Shop", "Cafe", "Home", "Bath",
        "Park", "Pool", "Shrine", "Beauty salon", "Shop", "Parking", "", "Office", "Police",
    };

    public readonly string[] menu_go_jp =
    {
        "校門", "食堂", "体育館", "職員室", "トイレ", "理科室", "事務室", "教室1",
        "教室2", "グラウンド", "第2校舎", "自動販売機", "寿司屋", "カフェ", "自宅", "風呂",
        "公園", "プール", "神社", "美容室", "ショップ", "駐車場", "", "オフィス", "警察署",
    };

    /// <summary>
    /// The blanks at 5 to 8 keep "Toilet" at index 9; they are written out too, clearing those
    /// labels.
    /// </summary>
    public readonly string[] menu_event_en =
    {
        "Go to school", "Return home", "Morning assembly", "Lunch", "After school", "", "", "", "", "Toilet",
    };

    public readonly string[] menu_event_jp =
    {
        "登校", "帰宅", "朝礼", "ランチ", "放課後", "", "", "", "", "トイレ",
    };

    /// <summary>
    /// Prices are part of the text, so a change must be made in both languages.
    /// </summary>
    public readonly string[] menu_action_sushi_en =
    {
        "Sushi A 900Yen", "Sushi B 1000Yen", "Sushi C 1200Yen", "Sushi D 1500Yen", "Cancel",
    };

    public readonly string[] menu_action_sushi_jp =
    {
        "寿司A 900円", "寿司B 1000円", "寿司C 1200円", "寿司D 1500円", "キャンセル",
    };

    public readonly string[] menu_action_cafe_en =
    {
        "Coffee 220Yen", "Cafe Latte 270Yen", "Espresso 320Yen", "GreenTea Latte 400Yen", "Cancel",
    };

    public readonly string[] menu_action_cafe_jp =
    {
        "コーヒー 220円", "カフェラテ 270円", "エスプレッソ 320円", "抹茶ラテ 400円", "キャンセル",
    };

    public readonly string[] menu_person_en =
    {
        "Greeting", "Compliment", "Rail", "Kiss", "Hug", "Follow me", "Present", "Confess",
    };

    public readonly string[] menu_person_jp =
    {
        "あいさつ", "ほめる", "けなす", "キス", "抱きつく", "付いてきて", "プレゼント", "告白する",
    };

    /// <summary>
    /// Used for language 0 only; any other value gets the Japanese text, whereas the menu arrays
    /// are applied just for 0 and 1.
    /// </summary>
    public readonly string textAdCoin_en = "Watch the video coins";
    public readonly string textAdCoin_jp = "動画を見てコイン";
}
