/*
 * Holds the consent screen's wording in eleven languages and switches the screen between them.
 * Each language is one static ConsentTexts table, and a method per language hands its table to
 * Apply, which stores the table's index in Language, writes the captions and closes the language
 * list. Languages, LanguageOperations and LanguageEntries share one order, so an index names the
 * same language in all three. A new language therefore needs a table, a method and the same place
 * in each of them.
 */
namespace Pista.Game.Shell;

public sealed partial class Concent
{
    /// <summary>
    /// The thirteen strings are positional, so two swapped ones still compile and show up only as a
    /// wrong caption. NativeName is what MarkCurrentLanguage writes in the language list, and
    /// ListTitle heads that list. The tables must stay above Languages: static initializers run in
    /// textual order, and a table declared below the array would still be null when the array is
    /// filled. English has index 0, which is also the value of Language before any Apply.
    /// </summary>
    public static readonly ConsentTexts English = new(
        "English", "Personalize Your Experience ", "Accept", "No, thanks you",
        "Customize your advertising experience, by giving your consent, our partners, depending on your privacy settings, will collect data and use a unique identifier on your device to show you advertisements that may be of interest to you.",
        "By accepting, you confirm that you are over 15 years old.",
        "I will continue to see ads, but they may not be so relevant to my interests.",
        "Our partners will not collect your data through this application for personalized advertising, but cookies may be used, if you wish to change your choice you can do so in the Privacy Policy option, (Revoke).",
        "Great! We hope you enjoy your personalized advertising experience, but if you ever change your mind, you can withdraw your consent in the Privacy Policy option, (Revoke Consent).",
        "Exit application?", "I have read and accept the terms of privacy", "Exit", "Cancel")
    { NativeName = "English", ListTitle = "Language" };

    /// <summary>
    /// Index 1. As a trace: Frances passes this table to Apply, Language becomes 1, the list title
    /// becomes "Langue", and MarkCurrentLanguage, when it runs, writes "• Français" in entry 1 and
    /// the bare native names in the others.
    /// </summary>
    public static readonly ConsentTexts French = new(
        "French", "Personnalisez votre expérience", "Accepter", "Non Merci",
        "Personnalisez votre expérience publicitaire : en donnant votre consentement, nos partenaires, selon vos paramètres de confidentialité, collecteront des données et utiliseront un identifiant unique de votre appareil pour vous montrer des publicités susceptibles de vous intéresser.",
        "En acceptant, vous confirmez avoir plus de 15 ans.",
        "Je continuerai à voir des publicités, mais elles pourront être moins adaptées à mes centres d'intérêt.",
        "Nos partenaires ne collecteront pas vos données via cette application pour la publicité personnalisée, mais des cookies peuvent être utilisés. Si vous souhaitez modifier votre choix, vous pouvez le faire dans l'option Politique de confidentialité (Révoquer).",
        "Parfait ! Nous espérons que vous apprécierez votre expérience publicitaire personnalisée. Si vous changez d'avis, vous pouvez retirer votre consentement dans l'option Politique de confidentialité (Révoquer le consentement).",
        "Quitter l'application?", "J'ai lu et j'accepte les termes de la vie privée", "Sortie", "Annuler")
    { NativeName = "Français", ListTitle = "Langue" };

    /// <summary>
    /// The age limit is written out in the sixth string, here as in the other ten tables, and no
    /// constant feeds it, so a new limit means eleven edits.
    /// </summary>
    public static readonly ConsentTexts Italian = new(
        "Italian", "Personalizza la tua esperienza", "Accettare", "No Grazie",
        "Personalizza la tua esperienza pubblicitaria: dando il tuo consenso, i nostri partner, in base alle tue impostazioni sulla privacy, raccoglieranno dati e useranno un identificatore univoco del tuo dispositivo per mostrarti annunci che potrebbero interessarti.",
        "Accettando, confermi di avere più di 15 anni.",
        "Continuerò a vedere annunci, ma potrebbero essere meno pertinenti ai miei interessi.",
        "I nostri partner non raccoglieranno i tuoi dati tramite questa applicazione per la pubblicità personalizzata, ma potrebbero essere usati dei cookie. Se vuoi cambiare la tua scelta, puoi farlo nell'opzione Informativa sulla privacy (Revoca).",
        "Ottimo! Speriamo che la tua esperienza pubblicitaria personalizzata ti piaccia. Se cambi idea, puoi revocare il consenso nell'opzione Informativa sulla privacy (Revoca consenso).",
        "Esci dall'applicazione?", "Ho letto e accetto i termini della privacy", "Uscita", "Annulla")
    { NativeName = "Italiano", ListTitle = "Lingua" };

    /// <summary>
    /// Addresses the player formally (Sie), as the French table does with vous, while the Italian
    /// and Spanish ones use the informal tu; a reworded sentence should keep its table's form.
    /// </summary>
    public static readonly ConsentTexts German = new(
        "German", "Passen Sie Ihre Erfahrung an", "Akzeptieren", "Nein Danke",
        "Personalisieren Sie Ihr Werbeerlebnis: Mit Ihrer Einwilligung erheben unsere Partner je nach Ihren Datenschutzeinstellungen Daten und verwenden eine eindeutige Kennung Ihres Geräts, um Ihnen Werbung zu zeigen, die Sie interessieren könnte.",
        "Mit der Annahme bestätigen Sie, dass Sie älter als 15 Jahre sind.",
        "Ich sehe weiterhin Werbung, aber sie passt möglicherweise weniger zu meinen Interessen.",
        "Unsere Partner erheben über diese Anwendung keine Daten für personalisierte Werbung, es können aber Cookies verwendet werden. Wenn Sie Ihre Wahl ändern möchten, können Sie dies unter der Option Datenschutzerklärung (Widerrufen) tun.",
        "Prima! Wir hoffen, Ihnen gefällt Ihr personalisiertes Werbeerlebnis. Wenn Sie es sich anders überlegen, können Sie Ihre Einwilligung unter der Option Datenschutzerklärung widerrufen (Einwilligung widerrufen).",
        "Beenden Sie die Anwendung?", "Ich habe die Bedingungen gelesen und akzeptiere sie", "Ausgang", "Stornieren")
    { NativeName = "Deutsch", ListTitle = "Sprache" };

    /// <summary>
    /// Needs Cyrillic glyphs in the font. Its NativeName stands in the list whatever language is
    /// current, so they are needed even when Bulgarian is not chosen.
    /// </summary>
    public static readonly ConsentTexts Bulgarian = new(
        "Bulgarian", "Персонализирайте своя опит", "приемам", "Не Благодаря",
        "Персонализирайте рекламите, които виждате: като дадете съгласието си, нашите партньори, в зависимост от настройките ви за поверителност, ще събират данни и ще използват уникален идентификатор на устройството ви, за да ви показват реклами, които може да са ви интересни.",
        "С приемането потвърждавате, че сте на възраст над 15 години.",
        "Ще продължа да виждам реклами, но те може да не отговарят толкова на интересите ми.",
        "Нашите партньори няма да събират данните ви чрез това приложение за персонализирана реклама, но може да се използват бисквитки. Ако искате да промените избора си, можете да го направите в опцията Политика за поверителност (Оттегляне).",
        "Чудесно! Надяваме се персонализираните реклами да ви харесат. Ако промените решението си, можете да оттеглите съгласието си в опцията Политика за поверителност (Оттегляне на съгласието).",
        "Излезте от приложението?", "Прочетох и приемам условията за поверителност", "изход", "Отказ")
    { NativeName = "Български", ListTitle = "Език" };

    /// <summary>
    /// The semicolon that ends the exit question is the Greek question mark and belongs there. As
    /// with Bulgarian, the NativeName needs its own script's glyphs in the list under any current
    /// language.
    /// </summary>
    public static readonly ConsentTexts Greek = new(
        "Greek", "Προσαρμόστε την εμπειρία σας", "Αποδοχή", "Δεν ευχαριστώ",
        "Προσαρμόστε την εμπειρία διαφημίσεων: δίνοντας τη συγκατάθεσή σας, οι συνεργάτες μας, ανάλογα με τις ρυθμίσεις απορρήτου σας, θα συλλέγουν δεδομένα και θα χρησιμοποιούν ένα μοναδικό αναγνωριστικό της συσκευής σας για να σας δείχνουν διαφημίσεις που μπορεί να σας ενδιαφέρουν.",
        "Με την αποδοχή, επιβεβαιώνετε ότι είστε άνω των 15 ετών.",
        "Θα συνεχίσω να βλέπω διαφημίσεις, αλλά ίσως να μην ταιριάζουν τόσο στα ενδιαφέροντά μου.",
        "Οι συνεργάτες μας δεν θα συλλέγουν τα δεδομένα σας μέσω αυτής της εφαρμογής για εξατομικευμένες διαφημίσεις, αλλά ενδέχεται να χρησιμοποιούνται cookies. Αν θέλετε να αλλάξετε την επιλογή σας, μπορείτε να το κάνετε στην επιλογή Πολιτική απορρήτου (Ανάκληση).",
        "Τέλεια! Ελπίζουμε να απολαύσετε τις εξατομικευμένες διαφημίσεις. Αν αλλάξετε γνώμη, μπορείτε να ανακαλέσετε τη συγκατάθεσή σας στην επιλογή Πολιτική απορρήτου (Ανάκληση συγκατάθεσης).",
        "Έξοδος από την εφαρμογή;", "Έχω διαβάσει και αποδέχομαι τους όρους ιδιωτικότητας", "Εξοδος", "Ματαίωση")
    { NativeName = "Ελληνικά", ListTitle = "Γλώσσα" };

    /// <summary>
    /// ListTitle is the same word as in the Portuguese table, so the list's title does not change
    /// between the two; Language tells them apart, 6 here and 7 there.
    /// </summary>
    public static readonly ConsentTexts Spanish = new(
        "Spanish", "Personaliza tu experiencia", "Aceptar", "No Gracias",
        "Personaliza tu experiencia publicitaria: al dar tu consentimiento, nuestros socios, según tu configuración de privacidad, recopilarán datos y usarán un identificador único de tu dispositivo para mostrarte anuncios que puedan interesarte.",
        "Al aceptar, confirmas que tienes más de 15 años.",
        "Seguiré viendo anuncios, pero puede que no sean tan relevantes para mis intereses.",
        "Nuestros socios no recopilarán tus datos a través de esta aplicación para publicidad personalizada, aunque pueden usarse cookies. Si quieres cambiar tu elección, puedes hacerlo en la opción Política de privacidad (Revocar).",
        "¡Genial! Esperamos que disfrutes de tu experiencia publicitaria personalizada. Si cambias de opinión, puedes retirar tu consentimiento en la opción Política de privacidad (Revocar consentimiento).",
        "Salir de la Aplicación?", "He leído y acepto los términos de privacidad", "Salir", "Cancelar")
    { NativeName = "Español", ListTitle = "Idioma" };

    /// <summary>
    /// The wording follows Brazilian usage (você, aplicativo); new sentences should keep to the
    /// same variety.
    /// </summary>
    public static readonly ConsentTexts Portuguese = new(
        "Portuguese", "Personalize sua experiência", "Aceitar", "Não obrigado",
        "Personalize sua experiência de publicidade: ao dar seu consentimento, nossos parceiros, de acordo com suas configurações de privacidade, coletarão dados e usarão um identificador único do seu dispositivo para mostrar anúncios que possam interessar a você.",
        "Ao aceitar, você confirma que tem mais de 15 anos.",
        "Continuarei vendo anúncios, mas eles podem não ser tão relevantes para os meus interesses.",
        "Nossos parceiros não coletarão seus dados por meio deste aplicativo para publicidade personalizada, mas cookies podem ser usados. Se quiser mudar sua escolha, você pode fazer isso na opção Política de Privacidade (Revogar).",
        "Ótimo! Esperamos que você aproveite sua experiência de publicidade personalizada. Se mudar de ideia, você pode retirar seu consentimento na opção Política de Privacidade (Revogar consentimento).",
        "Sair do aplicativo?", "Eu li e aceito os termos de privacidade", "Saída", "Cancelar")
    { NativeName = "Português", ListTitle = "Idioma" };

    /// <summary>
    /// The eighth and ninth strings name the privacy policy option and its revoke choice inside the
    /// sentence, as in the other tables, so renaming that option means rewording both strings in
    /// each language.
    /// </summary>
    public static readonly ConsentTexts Polish = new(
        "Polish", "Dostosuj swoje wrażenia", "Akceptuj", "Nie, dziękuję",
        "Dostosuj swoje doświadczenia reklamowe: jeśli wyrazisz zgodę, nasi partnerzy, zależnie od Twoich ustawień prywatności, będą zbierać dane i używać unikalnego identyfikatora Twojego urządzenia, aby wyświetlać reklamy, które mogą Cię zainteresować.",
        "Akceptując, potwierdzasz, że masz więcej niż 15 lat.",
        "Nadal będę widzieć reklamy, ale mogą one być mniej dopasowane do moich zainteresowań.",
        "Nasi partnerzy nie będą zbierać Twoich danych za pośrednictwem tej aplikacji w celu wyświetlania spersonalizowanych reklam, ale mogą być używane pliki cookie. Jeśli chcesz zmienić swój wybór, możesz to zrobić w opcji Polityka prywatności (Odwołaj).",
        "Świetnie! Mamy nadzieję, że spersonalizowane reklamy przypadną Ci do gustu. Jeśli zmienisz zdanie, możesz wycofać zgodę w opcji Polityka prywatności (Wycofaj zgodę).",
        "Wyjdź z aplikacji?", "Przeczytałem i akceptuję warunki prywatności", "Wyjście", "Anuluj")
    { NativeName = "Polski", ListTitle = "Język" };

    /// <summary>
    /// Index 9, so Sueco must stay the tenth delegate in LanguageOperations. Moving a table in
    /// Languages without its delegate would make a list entry name one language and apply another.
    /// </summary>
    public static readonly ConsentTexts Swedish = new(
        "Swedish", "Anpassa din upplevelse", "acceptera", "Nej tack",
        "Anpassa din annonsupplevelse: om du ger ditt samtycke kommer våra partner, beroende på dina integritetsinställningar, att samla in data och använda en unik identifierare på din enhet för att visa annonser som kan intressera dig.",
        "Genom att acceptera bekräftar du att du är över 15 år.",
        "Jag kommer fortfarande att se annonser, men de kanske inte är lika relevanta för mina intressen.",
        "Våra partner kommer inte att samla in dina uppgifter via den här appen för anpassad annonsering, men cookies kan användas. Om du vill ändra ditt val kan du göra det under alternativet Integritetspolicy (Återkalla).",
        "Toppen! Vi hoppas att du gillar din anpassade annonsupplevelse. Om du ändrar dig kan du återkalla ditt samtycke under alternativet Integritetspolicy (Återkalla samtycke).",
        "Avsluta ansökan?", "Jag har läst och accepterar villkoren för integritet", "Utgång", "Annullera")
    { NativeName = "Svenska", ListTitle = "Språk" };

    /// <summary>
    /// The last table, index 10. MarkCurrentLanguage stops at the shorter of LanguageEntries and
    /// Languages, so with only ten entries Danish would go unmarked and FocusShownPanel would find
    /// no entry to select for it.
    /// </summary>
    public static readonly ConsentTexts Danish = new(
        "Danish", "Tilpas din oplevelse", "acceptere", "Nej tak",
        "Tilpas din annonceoplevelse: når du giver dit samtykke, vil vores partnere, afhængigt af dine privatlivsindstillinger, indsamle data og bruge et unikt id på din enhed til at vise dig annoncer, der kan interessere dig.",
        "Ved at acceptere bekræfter du, at du er over 15 år.",
        "Jeg vil stadig se annoncer, men de er måske ikke så relevante for mine interesser.",
        "Vores partnere vil ikke indsamle dine data via denne app til personlig annoncering, men der kan blive brugt cookies. Hvis du vil ændre dit valg, kan du gøre det under indstillingen Privatlivspolitik (Tilbagekald).",
        "Fedt! Vi håber, du nyder din personlige annonceoplevelse. Hvis du skifter mening, kan du trække dit samtykke tilbage under indstillingen Privatlivspolitik (Tilbagekald samtykke).",
        "Afslut ansøgningen?", "Jeg har læst og accepterer privatlivets fred", "Afslut", "Afbestille")
    { NativeName = "Dansk", ListTitle = "Sprog" };

    /// <summary>Every language in the order of the language list.</summary>
    public static readonly ConsentTexts[] Languages =
        [English, French, Italian, German, Bulgarian, Greek, Spanish, Portuguese, Polish, Swedish, Danish];

    /// <summary>
    /// These methods take no arguments so that LanguageOperations can hand them out as Action
    /// delegates. Some are named after a language and some after a country; the table passed in
    /// decides what appears.
    /// </summary>
    public void Ingles() => Apply(English);
    public void Frances() => Apply(French);
    public void Italiano() => Apply(Italian);
    public void Aleman() => Apply(German);
    public void Bulgaria() => Apply(Bulgarian);
    public void Grecia() => Apply(Greek);
    public void espanol() => Apply(Spanish);
    public void portugal() => Apply(Portuguese);
    public void polonia() => Apply(Polish);
    public void Sueco() => Apply(Swedish);
    public void Dinamarca() => Apply(Danish);

    /// <summary>The language operations in the order of <see cref="Languages"/>, for the list's buttons.</summary>
    public Action[] LanguageOperations() =>
        [Ingles, Frances, Italiano, Aleman, Bulgaria, Grecia, espanol, portugal, polonia, Sueco, Dinamarca];

    /// <summary>
    /// Changes the captions at once and writes no setting. Choosing the language already shown
    /// rewrites the same texts and closes the list all the same. The mark in the list is not moved
    /// here: MarkCurrentLanguage works it out from Language.
    /// </summary>
    private void Apply(ConsentTexts t)
    {
        // German gives 3, for example. A table missing from Languages gives -1, which Max turns
        // into 0: the captions would be in that table's language while English counted as current.
        // The clamp matters because FocusShownPanel checks Language only against the upper bound
        // before indexing.
        Language = Math.Max(0, Array.IndexOf(Languages, t));
        SetText(tituloIdioma, t.ListTitle);
        SetText(b_idioma, t.b_idioma);
        // One title string fills three objects, so their headings cannot be worded apart without
        // another member in ConsentTexts.
        SetText(titulo, t.titulo);
        SetText(titulo1, t.titulo);
        SetText(titulo2, t.titulo);
        SetText(continuar, t.continuar);
        SetText(cancelar, t.cancelar);
        // Each target takes the member of its own name. The numbers do not run in order, so go by
        // the names when adding a line.
        SetText(texto3, t.texto3);
        SetText(texto2, t.texto2);
        SetText(texto4, t.texto4);
        SetText(texto6, t.texto6);
        SetText(texto5, t.texto5);
        SetText(texto7, t.texto7);
        SetText(texto8, t.texto8);
        SetText(Salir, t.Salir);
        // FocusShownPanel looks up the control to select on the exit question from this same
        // object, so it has to stay the caption that belongs to that control.
        SetText(NoSalir, t.NoSalir);
        // FocusShownPanel tests this panel before the others, so once it is hidden the next call
        // moves on to the panel behind it. Without a list panel the language still changes and
        // this step does nothing.
        PanelIdioma?.SetActive(false);
    }
}
