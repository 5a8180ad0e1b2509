using Conquest.Engine;

namespace TamveroStudio.TamveroLibs.GDPR;

/// <summary>
/// The privacy screen's texts in each language it speaks, picked by the system language; any other language
/// takes the English row. The description is one rich text whose two links carry the pages' addresses as ids.
/// </summary>
public static class CustomGdprTexts
{
    public const string LinkColor = "#E54C5D";

    private static readonly Dictionary<string, Row> _rows = new(StringComparer.Ordinal)
    {
        ["cs"] = new("Zdravíme!", "PŘIJMOUT A POKRAČOVAT", "Neprodávat/sdílet/cílit na mé osobní údaje", "Nastavení soukromí", "Kliknutím na tlačítko „Přijmout a pokračovat“ souhlasíte s tím, že jste si přečetli naše ", "Podmínky používání", " a ", "Osobní údaje", " a souhlasíte s nimi."),
        ["fr"] = new("Bienvenue !", "ACCEPTER ET CONTINUER", "Ne pas vendre/partager/cibler mes informations personnelles", "Paramètres de confidentialité", "En touchant Accepter et continuer, vous confirmez que vous avez lu et que vous acceptez nos ", "conditions d’utilisation", " et notre ", "politique de confidentialité.", ""),
        ["de"] = new("Herzlich willkommen!", "AKZEPTIEREN UND FORTFAHREN", "Meine persönlichen Informationen nicht verkaufen/teilen/zielen", "Datenschutzeinstellungen", "Indem du auf „Akzeptieren und fortfahren“ tippst, bestätigst du, dass du unsere ", "Nutzungsbedingungen", " und ", "Datenschutzerklärung", " akzeptierst."),
        ["id"] = new("Selamat datang!", "TERIMA DAN LANJUTKAN", "Jangan menjual/membagikan/menarget informasi pribadi saya", "Pengaturan Privasi", "Dengan menekan tombol Terima dan Lanjutkan, Anda mengonfirmasi bahwa Anda telah meninjau dan menerima ", "Syarat Penggunaan", " dan ", "Kebijakan Privasi.", ""),
        ["it"] = new("Ti diamo il benvenuto!", "ACCETTA E CONTINUA", "Non vendere/condividere/mirare le mie informazioni personali", "Impostazioni privacy", "Toccando Accetta e Continua, confermi di aver letto e accettato le nostre ", "Condizioni di Utilizzo", " e ", "Normativa sulla Privacy.", ""),
        ["pl"] = new("Witaj!", "ZAAKCEPTUJ I KONTYNUUJ", "Nie sprzedawać/dzielić się/docierać do moich danych osobowych", "Ustawienia prywatności", "Naciskając przycisk Zaakceptuj i kontynuuj, potwierdzasz, że znasz i wyrażasz zgodę na nasze ", "Warunki użytkowania", " oraz ", "Politykę prywatności.", ""),
        ["pt"] = new("Bem-vindo!", "ACEITAR E CONTINUAR", "Não vender/compartilhar/direcionar minhas informações pessoais", "Configurações de privacidade", "Ao clicar em Aceitar e Continuar, você confirma que leu e aceitou nossos ", "Termos de Uso", " e ", "Política de Privacidade.", ""),
        ["ru"] = new("Добро пожаловать!", "ПРИНЯТЬ И ПРОДОЛЖИТЬ", "Не продавать/разглашать/нацеливать мои личные данные", "Настройки конфиденциальности", "Нажав принять и продолжить, вы подтверждаете что ознакомились и согласились с нашими ", "Условиями использования", " и ", "Политикой конфиденциальности.", ""),
        ["es"] = new("¡Te damos la bienvenida!", "ACEPTAR Y CONTINUAR", "No vender/compartir/dirigir mi información personal", "Configuración de privacidad", "Al tocar Aceptar y continuar, confirmas que leíste y aceptaste nuestros ", "Términos de uso", " y nuestra ", "Política de privacidad.", ""),
        ["vi"] = new("Xin chào!", "CHẤP NHẬN VÀ TIẾP TỤC", "Không bán/chia sẻ/nhắm mục tiêu thông tin cá nhân của tôi", "Cài đặt quyền riêng tư ", "Bằng cách nhấn vào Chấp nhận và Tiếp tục, bạn xác nhận rằng mình đã xem và chấp nhận ", "Điều khoản Sử dụng", " và ", "Chính sách Bảo mật", " của chúng tôi."),
        ["en"] = new("Welcome!", "ACCEPT AND CONTINUE", "Do not sell/share/target my personal information", "Privacy Settings", "By tapping Accept and Continue, you are confirming that you reviewed and accepted our ", "Terms of Use", " and ", "Privacy Policy", ""),
    };

    /// <summary>Every language's row.</summary>
    public static IReadOnlyCollection<Row> All => _rows.Values;

    /// <summary>The row for a system language tag such as "de-DE" or "vi_VN.UTF-8"; English for any other or none.</summary>
    public static Row For(string? systemLanguage) =>
        SystemLanguage.LanguageOf(systemLanguage) is { } language && _rows.TryGetValue(language, out var row) ? row : _rows["en"];

    /// <summary>One language's texts: the title, the accept caption, the switch label, the privacy button's caption and the five parts of the description.</summary>
    public sealed record Row(
        string Title,
        string Accept,
        string Consent,
        string PrivacyButton,
        string LeadIn,
        string TermsLink,
        string Joining,
        string PrivacyLink,
        string Ending)
    {
        /// <summary>The description, each link's id the page's address around a coloured link text.</summary>
        public string Description(string termsUrl, string privacyUrl) =>
            $"{LeadIn}{Link(termsUrl, TermsLink)}{Joining}{Link(privacyUrl, PrivacyLink)}{Ending}";

        private static string Link(string url, string text) => $"<link=\"{LinkId(url)}\"><color={LinkColor}>{text}</color></link>";

        /// <summary>
        /// The address as the link's id inside the markup: the characters that would end its quotes or its tag,
        /// or open another, are percent-encoded, which names the same page (no address may hold them as they are).
        /// </summary>
        private static string LinkId(string url) =>
            url.Replace("\"", "%22", StringComparison.Ordinal).Replace("<", "%3C", StringComparison.Ordinal).Replace(">", "%3E", StringComparison.Ordinal);
    }
}
