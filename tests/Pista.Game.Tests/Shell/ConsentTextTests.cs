/*
 * Checks the consent screen's wording by running one language operation per row and reading the
 * text it leaves in one slot. Rows name the operation and the slot as strings, and reflection
 * finds the matching public method and field on Concent, so a rename there shows up as a failing
 * test and not as a compile error. The screen is put into a different language before the
 * operation runs. Ingles has rows for the long texts texto2 to texto6; the other ten languages
 * have rows for the short slots only, so a change to their long texts passes here.
 */
using System.Reflection;
using Pista.Engine.Core;
using Pista.Engine.UI;
using Pista.Game.Shell;

namespace Pista.Game.Tests.Shell;

/// <summary>Every text of the consent screen that is given word for word, in each of the eleven languages, as the
/// language's operation puts it on the screen: a changed letter, case, space or mark fails.</summary>
[Collection(ShellCollection.Name)]
public class ConsentTextTests
{
    // Operation, slot, text. The three titles share one text; English's carries a trailing space. The Greek question
    // ends with the ordinary semicolon.
    public static TheoryData<string, string, string> Quoted => new()
    {
        { "Ingles", "b_idioma", "English" },
        { "Ingles", "titulo", "Personalize Your Experience " },
        { "Ingles", "continuar", "Accept" },
        { "Ingles", "cancelar", "No, thanks you" },
        { "Ingles", "texto8", "I have read and accept the terms of privacy" },
        { "Ingles", "texto7", "Exit application?" },
        { "Ingles", "Salir", "Exit" },
        { "Ingles", "NoSalir", "Cancel" },
        { "Ingles", "texto3", "Customize your advertising experience, by giving your consent, our partners, depending on your privacy settings, will collect data and use a unique identifier on your device to show you advertisements that may be of interest to you." },
        { "Ingles", "texto2", "By accepting, you confirm that you are over 15 years old." },
        { "Ingles", "texto4", "I will continue to see ads, but they may not be so relevant to my interests." },
        { "Ingles", "texto6", "Our partners will not collect your data through this application for personalized advertising, but cookies may be used, if you wish to change your choice you can do so in the Privacy Policy option, (Revoke)." },
        { "Ingles", "texto5", "Great! We hope you enjoy your personalized advertising experience, but if you ever change your mind, you can withdraw your consent in the Privacy Policy option, (Revoke Consent)." },
        { "Frances", "b_idioma", "French" },
        { "Frances", "titulo", "Personnalisez votre expérience" },
        { "Frances", "continuar", "Accepter" },
        { "Frances", "cancelar", "Non Merci" },
        { "Frances", "texto8", "J'ai lu et j'accepte les termes de la vie privée" },
        { "Frances", "texto7", "Quitter l'application?" },
        { "Frances", "Salir", "Sortie" },
        { "Frances", "NoSalir", "Annuler" },
        { "Italiano", "b_idioma", "Italian" },
        { "Italiano", "titulo", "Personalizza la tua esperienza" },
        { "Italiano", "continuar", "Accettare" },
        { "Italiano", "cancelar", "No Grazie" },
        { "Italiano", "texto8", "Ho letto e accetto i termini della privacy" },
        { "Italiano", "texto7", "Esci dall'applicazione?" },
        { "Italiano", "Salir", "Uscita" },
        { "Italiano", "NoSalir", "Annulla" },
        { "Aleman", "b_idioma", "German" },
        { "Aleman", "titulo", "Passen Sie Ihre Erfahrung an" },
        { "Aleman", "continuar", "Akzeptieren" },
        { "Aleman", "cancelar", "Nein Danke" },
        { "Aleman", "texto8", "Ich habe die Bedingungen gelesen und akzeptiere sie" },
        { "Aleman", "texto7", "Beenden Sie die Anwendung?" },
        { "Aleman", "Salir", "Ausgang" },
        { "Aleman", "NoSalir", "Stornieren" },
        { "Bulgaria", "b_idioma", "Bulgarian" },
        { "Bulgaria", "titulo", "Персонализирайте своя опит" },
        { "Bulgaria", "continuar", "приемам" },
        { "Bulgaria", "cancelar", "Не Благодаря" },
        { "Bulgaria", "texto8", "Прочетох и приемам условията за поверителност" },
        { "Bulgaria", "texto7", "Излезте от приложението?" },
        { "Bulgaria", "Salir", "изход" },
        { "Bulgaria", "NoSalir", "Отказ" },
        { "Grecia", "b_idioma", "Greek" },
        { "Grecia", "titulo", "Προσαρμόστε την εμπειρία σας" },
        { "Grecia", "continuar", "Αποδοχή" },
        { "Grecia", "cancelar", "Δεν ευχαριστώ" },
        { "Grecia", "texto8", "Έχω διαβάσει και αποδέχομαι τους όρους ιδιωτικότητας" },
        { "Grecia", "texto7", "Έξοδος από την εφαρμογή;" },
        { "Grecia", "Salir", "Εξοδος" },
        { "Grecia", "NoSalir", "Ματαίωση" },
        { "espanol", "b_idioma", "Spanish" },
        { "espanol", "titulo", "Personaliza tu experiencia" },
        { "espanol", "continuar", "Aceptar" },
        { "espanol", "cancelar", "No Gracias" },
        { "espanol", "texto8", "He leído y acepto los términos de privacidad" },
        { "espanol", "texto7", "Salir de la Aplicación?" },
        { "espanol", "Salir", "Salir" },
        { "espanol", "NoSalir", "Cancelar" },
        { "portugal", "b_idioma", "Portuguese" },
        { "portugal", "titulo", "Personalize sua experiência" },
        { "portugal", "continuar", "Aceitar" },
        { "portugal", "cancelar", "Não obrigado" },
        { "portugal", "texto8", "Eu li e aceito os termos de privacidade" },
        { "portugal", "texto7", "Sair do aplicativo?" },
        { "portugal", "Salir", "Saída" },
        { "portugal", "NoSalir", "Cancelar" },
        { "polonia", "b_idioma", "Polish" },
        { "polonia", "titulo", "Dostosuj swoje wrażenia" },
        { "polonia", "continuar", "Akceptuj" },
        { "polonia", "cancelar", "Nie, dziękuję" },
        { "polonia", "texto8", "Przeczytałem i akceptuję warunki prywatności" },
        { "polonia", "texto7", "Wyjdź z aplikacji?" },
        { "polonia", "Salir", "Wyjście" },
        { "polonia", "NoSalir", "Anuluj" },
        { "Sueco", "b_idioma", "Swedish" },
        { "Sueco", "titulo", "Anpassa din upplevelse" },
        { "Sueco", "continuar", "acceptera" },
        { "Sueco", "cancelar", "Nej tack" },
        { "Sueco", "texto8", "Jag har läst och accepterar villkoren för integritet" },
        { "Sueco", "texto7", "Avsluta ansökan?" },
        { "Sueco", "Salir", "Utgång" },
        { "Sueco", "NoSalir", "Annullera" },
        { "Dinamarca", "b_idioma", "Danish" },
        { "Dinamarca", "titulo", "Tilpas din oplevelse" },
        { "Dinamarca", "continuar", "acceptere" },
        { "Dinamarca", "cancelar", "Nej tak" },
        { "Dinamarca", "texto8", "Jeg har læst og accepterer privatlivets fred" },
        { "Dinamarca", "texto7", "Afslut ansøgningen?" },
        { "Dinamarca", "Salir", "Afslut" },
        { "Dinamarca", "NoSalir", "Afbestille" },
    };

    /// <summary>
    /// The check relies on each expected text differing from the one the starting language puts in
    /// the same slot. For "espanol" and "NoSalir" the slot holds "Cancel" from Ingles and must
    /// become "Cancelar". A new row whose text equals the English one would pass even if its
    /// operation skipped the slot.
    /// </summary>
    [Theory]
    [MemberData(nameof(Quoted))]
    public void A_language_operation_puts_the_quoted_text_in_its_slot(string operation, string slot, string text)
    {
        // Decide is not called, unlike in the tests that depend on a country: the language
        // operations are called directly, so no region answer is needed.
        using var rig = new ShellRig(probeConfigured: false).Start();
        // The only frame of the test, run before any language is set. None follows the operation,
        // so its texts must be in place as soon as the call returns.
        rig.Frames(1);
        var s = rig.Screen;
        // Start from another language, so a slot the operation forgets keeps a text that cannot pass.
        (operation == "Ingles" ? (Action)s.Dinamarca : s.Ingles)();
        // Names are matched by case, and the rows mix "Ingles" with "espanol". The empty type list
        // asks for the overload without parameters. Case also separates the slot "Salir" from the
        // method salir, which opens the exit confirmation.
        var op = typeof(Concent).GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        // A misspelt operation gives null and stops here with a plain failure, before Invoke could
        // throw on it.
        Assert.NotNull(op);
        // An exception inside the operation arrives wrapped in a TargetInvocationException, so
        // look at its inner exception when a row fails here.
        op.Invoke(s, null);
        // One "titulo" row stands for three fields, so a language that updates titulo but forgets
        // titulo2 still fails. Other slots become a list of one.
        string[] slots = slot == "titulo" ? ["titulo", "titulo1", "titulo2"] : [slot];
        foreach (string name in slots)
        {
            // Finds public instance fields only: turning a slot into a property or making it
            // private gives null here.
            var field = typeof(Concent).GetField(name, BindingFlags.Public | BindingFlags.Instance);
            // Null is not a GameObject, so both a missing field and a slot with nothing assigned
            // fail at this point. The type must match exactly; a subclass would fail too.
            var go = Assert.IsType<GameObject>(field?.GetValue(s));
            // The comparison is exact, so "Personalize Your Experience " needs its final space.
            // The Text is looked up on the slot's own object, and a slot without one ends in a
            // null reference exception.
            Assert.Equal(text, go.GetComponent<Text>()!.Value);
        }
    }
}
