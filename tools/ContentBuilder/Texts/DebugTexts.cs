/*
 * Supplies the wording of the testers' tools as text rows in ten languages, like the players'
 * texts. Two key prefixes split the rows: Debug_ for the panel with its buttons and questions,
 * TestGA_ for the analytics test screen. The Debug_Clear rows belong together: Debug_Clear names
 * the action, Debug_ClearAsk is the question, and Debug_ClearYes and Debug_ClearNo are the two
 * answers. Change them as a group, so that the answers still fit the question in each language.
 */
namespace Snackhouse.ContentBuilder;

/// <summary>Texts of the testers' debug panel, its analytics test screen and its log console.</summary>
public sealed class DebugTexts : ITextArea
{
    /// <summary>
    /// Rows are keyed by where a text appears, not by its wording, so equal texts are not merged.
    /// TestGA_Complete and Consent_Done are both "完成" in Chinese, yet "Complete" and "Done" in
    /// English; one shared row would force a single wording on both places. For the same reason
    /// Debug_Level is a plain caption without a number, while GamePanel_Level has a {0} slot for
    /// one. These rows have no slots, so their texts can be shown as they stand. A new row needs a
    /// key of its own and the same ten languages as its neighbours.
    /// </summary>
    public IEnumerable<TextRow> Rows => new TextRow[]
    {
        new("Debug_Title", zh: "调试面板", en: "Debug panel", tw: "除錯面板", ja: "デバッグパネル", ko: "디버그 패널", ru: "Панель отладки", es: "Panel de depuración", de: "Testmenü", fr: "Panneau de débogage", pt: "Painel de depuração"),
        new("Debug_Level", zh: "关卡", en: "Level", tw: "關卡", ja: "レベル", ko: "레벨", ru: "Уровень", es: "Nivel", de: "Stufe", fr: "Niveau", pt: "Nível"),
        new("Debug_Coins", zh: "金币", en: "Coins", tw: "金幣", ja: "コイン", ko: "코인", ru: "Монеты", es: "Monedas", de: "Münzen", fr: "Pièces", pt: "Moedas"),
        new("Debug_Group", zh: "A/B 分组", en: "A/B group", tw: "A/B 分組", ja: "A/B グループ", ko: "A/B 그룹", ru: "Группа A/B", es: "Grupo A/B", de: "A/B-Gruppe", fr: "Groupe A/B", pt: "Grupo A/B"),
        new("Debug_Ads", zh: "广告", en: "Adverts", tw: "廣告", ja: "広告", ko: "광고", ru: "Реклама", es: "Anuncios", de: "Werbung", fr: "Publicités", pt: "Anúncios"),
        new("Debug_Console", zh: "日志控制台", en: "Log console", tw: "日誌主控台", ja: "ログ表示", ko: "로그 콘솔", ru: "Журнал", es: "Consola de registro", de: "Protokoll", fr: "Console de journal", pt: "Console de registro"),
        new("Debug_TestAd", zh: "测试广告", en: "Test advert", tw: "測試廣告", ja: "テスト広告", ko: "테스트 광고", ru: "Тестовая реклама", es: "Anuncio de prueba", de: "Testwerbung", fr: "Pub de test", pt: "Anúncio de teste"),
        new("Debug_SocialInit", zh: "社交初始化", en: "Social: start", tw: "社群初始化", ja: "ソーシャル開始", ko: "소셜 시작", ru: "Соцсеть: запуск", es: "Social: iniciar", de: "Sozial: Start", fr: "Social : lancer", pt: "Social: iniciar"),
        new("Debug_SocialLogin", zh: "已登录？", en: "Logged in?", tw: "已登入？", ja: "ログイン済み？", ko: "로그인됨?", ru: "Вход выполнен?", es: "¿Sesión iniciada?", de: "Angemeldet?", fr: "Connecté ?", pt: "Conectado?"),
        new("Debug_SocialState", zh: "已初始化？", en: "Started?", tw: "已初始化？", ja: "開始済み？", ko: "시작됨?", ru: "Запущено?", es: "¿Iniciado?", de: "Gestartet?", fr: "Lancé ?", pt: "Iniciado?"),
        new("Debug_Analytics", zh: "统计测试", en: "Analytics test", tw: "統計測試", ja: "分析テスト", ko: "분석 테스트", ru: "Тест аналитики", es: "Prueba de analítica", de: "Analysetest", fr: "Test d'analyse", pt: "Teste de análise"),
        new("Debug_Clear", zh: "清除所有数据", en: "Wipe all data", tw: "清除所有資料", ja: "全データ消去", ko: "모든 데이터 삭제", ru: "Стереть все данные", es: "Borrar todos los datos", de: "Alle Daten löschen", fr: "Effacer toutes les données", pt: "Apagar todos os dados"),
        new("Debug_ClearAsk", zh: "删除所有存档？此操作无法撤销。", en: "Delete everything stored? This cannot be undone.", tw: "刪除所有存檔？此操作無法復原。", ja: "保存データをすべて削除しますか？元に戻せません。", ko: "저장된 모든 것을 삭제할까요? 되돌릴 수 없습니다.", ru: "Удалить все сохранения? Это нельзя отменить.", es: "¿Borrar todo lo guardado? No se puede deshacer.", de: "Alles Gespeicherte löschen? Das lässt sich nicht rückgängig machen.", fr: "Tout supprimer ? C'est irréversible.", pt: "Apagar tudo o que foi salvo? Não dá para desfazer."),
        new("Debug_ClearYes", zh: "删除", en: "Delete", tw: "刪除", ja: "削除", ko: "삭제", ru: "Удалить", es: "Borrar", de: "Löschen", fr: "Supprimer", pt: "Apagar"),
        new("Debug_ClearNo", zh: "取消", en: "Cancel", tw: "取消", ja: "キャンセル", ko: "취소", ru: "Отмена", es: "Cancelar", de: "Abbrechen", fr: "Annuler", pt: "Cancelar"),
        new("TestGA_Title", zh: "统计事件测试", en: "Analytics events", tw: "統計事件測試", ja: "分析イベント", ko: "분석 이벤트", ru: "События аналитики", es: "Eventos de analítica", de: "Analyse-Ereignisse", fr: "Événements d'analyse", pt: "Eventos de análise"),
        new("TestGA_Start", zh: "开始", en: "Start", tw: "開始", ja: "開始", ko: "시작", ru: "Старт", es: "Inicio", de: "Start", fr: "Début", pt: "Início"),
        new("TestGA_Complete", zh: "完成", en: "Complete", tw: "完成", ja: "完了", ko: "완료", ru: "Пройдено", es: "Completado", de: "Geschafft", fr: "Terminé", pt: "Concluído"),
        new("TestGA_Fail", zh: "失败", en: "Fail", tw: "失敗", ja: "失敗", ko: "실패", ru: "Провал", es: "Fallo", de: "Verloren", fr: "Échec", pt: "Falha"),
        new("TestGA_Restart", zh: "重新开始", en: "Restart", tw: "重新開始", ja: "やり直し", ko: "다시 시작", ru: "Заново", es: "Reiniciar", de: "Neustart", fr: "Recommencer", pt: "Reiniciar"),
    };
}
