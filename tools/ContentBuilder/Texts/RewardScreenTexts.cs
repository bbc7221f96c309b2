/*
 * Supplies the reward screens' share of the Localization table as plain data, with no logic of its
 * own. LocalizationContent.Rows finds the class by reflection, creates it through its
 * parameterless constructor and merges its rows with those of the other areas, so no registration
 * is needed, but a constructor with required arguments would break the build. The merged list is
 * sorted by key, which leaves the order of rows here free. LocalizationContent.Build then checks
 * and writes the rows, while Attach looks a row up by key and puts its English text on a label.
 */
namespace Snackhouse.ContentBuilder;

/// <summary>Texts of the reward screens: win extras and chest room, revive, skin shop, reward offers.</summary>
public sealed class RewardScreenTexts : ITextArea
{
    /// <summary>
    /// Each read builds a new array. Keys must be unique across all areas, not just here, because
    /// Check reports a second use and makes Build throw. Placeholders must match the English text
    /// in every language, though their position is free: WinPanel_Claim has {0} last in English and
    /// first in Japanese, and both reduce to "{0}", while dropping it from one language is an
    /// error. The percent sign in WinPanel_SkinProgress lies outside the placeholder pattern, so it
    /// is not compared. Commas are accepted in texts, as in Reward_NoThanks, but not in keys; a
    /// line break in a text is refused.
    /// </summary>
    public IEnumerable<TextRow> Rows => new TextRow[]
    {
        new("WinPanel_Replay", zh: "重玩", en: "REPLAY", tw: "重玩", ja: "もう一度", ko: "다시 하기", ru: "ПОВТОР", es: "REPETIR", de: "NOCHMAL", fr: "REJOUER", pt: "REPETIR"),
        new("WinPanel_Claim", zh: "领取 {0}", en: "CLAIM {0}", tw: "領取 {0}", ja: "{0} もらう", ko: "{0} 받기", ru: "ЗАБРАТЬ {0}", es: "COBRAR {0}", de: "{0} HOLEN", fr: "PRENDRE {0}", pt: "PEGAR {0}"),
        new("WinPanel_SkinProgress", zh: "新皮肤 :{0}%", en: "New skin {0}%", tw: "新皮膚 :{0}%", ja: "新スキン {0}%", ko: "새 스킨 {0}%", ru: "Новый облик {0}%", es: "Nuevo aspecto {0}%", de: "Neuer Look {0}%", fr: "Nouveau look {0}%", pt: "Novo visual {0}%"),
        new("WinPanel_NewSkin", zh: "新皮肤!", en: "NEW SKIN!", tw: "新皮膚!", ja: "新スキン!", ko: "새 스킨!", ru: "НОВЫЙ!", es: "¡NUEVO!", de: "NEU!", fr: "NOUVEAU !", pt: "NOVO!"),
        new("WinPanel_PrizeTitle", zh: "打开宝箱！", en: "Open the chests!", tw: "打開寶箱！", ja: "宝箱を開けよう！", ko: "상자를 열어요!", ru: "Открой сундуки!", es: "¡Abre los cofres!", de: "Öffne die Truhen!", fr: "Ouvre les coffres !", pt: "Abra os baús!"),
        new("WinPanel_PrizeAddKey", zh: "+3 钥匙", en: "+3 KEYS", tw: "+3 鑰匙", ja: "+3 カギ", ko: "+3 열쇠", ru: "+3 КЛЮЧА", es: "+3 LLAVES", de: "+3 SCHLÜSSEL", fr: "+3 CLÉS", pt: "+3 CHAVES"),
        new("Reward_NoThanks", zh: "不用了", en: "No, thanks", tw: "不用了", ja: "いいえ", ko: "괜찮아요", ru: "Нет, спасибо", es: "No, gracias", de: "Nein, danke", fr: "Non merci", pt: "Não, obrigado"),
        new("LosePanel_Revive", zh: "复活", en: "REVIVE", tw: "復活", ja: "復活", ko: "부활", ru: "ОЖИТЬ", es: "REVIVIR", de: "WEITER", fr: "REVIVRE", pt: "REVIVER"),
        new("LosePanel_ReviveHint", zh: "继续吗？", en: "Keep going?", tw: "繼續嗎？", ja: "続ける？", ko: "계속할까요?", ru: "Продолжить?", es: "¿Seguir?", de: "Weitermachen?", fr: "Continuer ?", pt: "Continuar?"),
        new("LosePanel_WeaponHint", zh: "带着武器复活！", en: "Revive with a weapon!", tw: "帶著武器復活！", ja: "武器を持って復活！", ko: "무기를 들고 부활!", ru: "Оживи с оружием!", es: "¡Revive con un arma!", de: "Weiter mit Waffe!", fr: "Reviens avec une arme !", pt: "Reviva com uma arma!"),
        new("SkinPanel_Title", zh: "皮肤", en: "SKINS", tw: "皮膚", ja: "スキン", ko: "스킨", ru: "ОБЛИКИ", es: "ASPECTOS", de: "LOOKS", fr: "LOOKS", pt: "VISUAIS"),
        new("SkinPanel_Kids", zh: "小孩", en: "KIDS", tw: "小孩", ja: "こども", ko: "아이", ru: "ДЕТИ", es: "NIÑOS", de: "KINDER", fr: "ENFANTS", pt: "CRIANÇAS"),
        new("SkinPanel_Snacks", zh: "零食", en: "SNACKS", tw: "零食", ja: "おやつ", ko: "간식", ru: "ВКУСНЯШКИ", es: "DULCES", de: "SNACKS", fr: "GOÛTERS", pt: "LANCHES"),
        new("SkinPanel_NotEnough", zh: "金币不足！", en: "Not enough coins!", tw: "金幣不足！", ja: "コインが足りない！", ko: "코인이 부족해요!", ru: "Мало монет!", es: "¡Faltan monedas!", de: "Zu wenig Münzen!", fr: "Pas assez de pièces !", pt: "Moedas insuficientes!"),
        new("SkinPanel_Back", zh: "返回", en: "BACK", tw: "返回", ja: "戻る", ko: "뒤로", ru: "НАЗАД", es: "VOLVER", de: "ZURÜCK", fr: "RETOUR", pt: "VOLTAR"),
        new("GetNewSkinPanel_Title", zh: "新皮肤！", en: "A new skin!", tw: "新皮膚！", ja: "新しいスキン！", ko: "새 스킨!", ru: "Новый облик!", es: "¡Nuevo aspecto!", de: "Ein neuer Look!", fr: "Un nouveau look !", pt: "Um novo visual!"),
        new("GetNewSkinPanel_Get", zh: "获得", en: "GET IT", tw: "獲得", ja: "ゲット", ko: "받기", ru: "ВЗЯТЬ", es: "CONSEGUIR", de: "HOLEN", fr: "PRENDRE", pt: "PEGAR"),
        new("GetNewPropPanel_Title", zh: "新道具！", en: "A new prop!", tw: "新道具！", ja: "新アイテム！", ko: "새 아이템!", ru: "Новый предмет!", es: "¡Nuevo objeto!", de: "Neues Extra!", fr: "Nouvel objet !", pt: "Novo item!"),
        new("GetNewPropPanel_Get", zh: "试试", en: "TRY IT", tw: "試試", ja: "ためす", ko: "써 보기", ru: "ПОПРОБОВАТЬ", es: "PROBAR", de: "TESTEN", fr: "ESSAYER", pt: "TESTAR"),
        new("GetNewPropPanel_Continue", zh: "继续", en: "CONTINUE", tw: "繼續", ja: "つづける", ko: "계속", ru: "ДАЛЕЕ", es: "SEGUIR", de: "WEITER", fr: "CONTINUER", pt: "CONTINUAR"),
        new("GetNewPropPanel_Hammer", zh: "锤子", en: "HAMMER", tw: "錘子", ja: "ハンマー", ko: "망치", ru: "МОЛОТОК", es: "MARTILLO", de: "HAMMER", fr: "MARTEAU", pt: "MARTELO"),
        new("GetNewPropPanel_Pepper", zh: "辣椒", en: "PEPPER", tw: "辣椒", ja: "とうがらし", ko: "고추", ru: "ПЕРЕЦ", es: "CHILE", de: "CHILI", fr: "PIMENT", pt: "PIMENTA"),
    };
}
