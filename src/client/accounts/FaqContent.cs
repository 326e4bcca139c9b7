/*
 * Holds the help texts as fixed data: sections in display order, with the English and Hindi
 * wording of a question side by side in one entry. Keeping both languages in one entry means that
 * switching language cannot pair a question with another one's answer. Nothing here is computed or
 * loaded, so a change to a game rule, a limit or a button label that these texts mention has to be
 * made here by hand, in both languages.
 */
namespace Korvine.Client.Lobby;

/// <summary>The help screen's sections and questions, in English and Hindi.</summary>
static class FaqContent
{
    /// <summary>
    /// The four texts are positional and share one type, so the compiler cannot notice a swap. The
    /// order is English question, English answer, Hindi question, Hindi answer; exchanging the
    /// middle two would show an English answer as a Hindi question.
    /// </summary>
    public sealed record Entry(string EnglishQustion, string EnglishAnswer, string HindiQustion, string HindiAnswer);

    /// <summary>
    /// Titles come in the same order as an entry's texts, English before Hindi, and the entries
    /// follow in the order they are written.
    /// </summary>
    public sealed record Section(string EnglishTitle, string HindiTitle, Entry[] Entries);

    /// <summary>
    /// Figures are repeated inside the sentences of both languages: the 1 or 6 that frees a token,
    /// the three 6s that end a turn, the 30 seconds and the three lives. Changing one language
    /// alone would give players two different rules. The Hindi answer about a lost password quotes
    /// "Forgot password?" in English because TitleScreen gives its button that label in English;
    /// renaming the button means editing both answers. The array reference is readonly, but its
    /// elements could still be replaced, so treat the content as shared and leave it unchanged at
    /// run time.
    /// </summary>
    public static readonly Section[] Sections =
    [
        new("Playing Ludo", "लूडो खेलना",
        [
            new("How does a token leave its base?",
                "Roll a 1 or a 6. The token steps onto the start cell of its colour; with no token out yet and that roll, it comes out by itself.",
                "टोकन अपने घर से बाहर कैसे निकलता है?",
                "1 या 6 लाइए। टोकन अपने रंग के शुरुआती खाने पर आ जाता है; अगर कोई टोकन बाहर नहीं है, तो वह अपने आप निकल आता है।"),
            new("When do I roll again?",
                "After a 6, after capturing a token and after bringing a token home. Three 6s in a row end your turn without a move.",
                "मुझे दोबारा पासा कब मिलता है?",
                "6 आने पर, किसी टोकन को काटने पर और किसी टोकन को घर पहुँचाने पर। लगातार तीन बार 6 आने पर आपकी चाल बिना टोकन चले खत्म हो जाती है।"),
            new("What happens when I land on another token?",
                "It is captured and goes back to its base, unless it stands on a safe cell marked with a star.",
                "किसी दूसरे टोकन के खाने पर पहुँचने से क्या होता है?",
                "वह कट जाता है और अपने घर लौट जाता है, जब तक वह तारे वाले सुरक्षित खाने पर न हो।"),
            new("What if my turn clock runs out?",
                "Online each turn has 30 seconds. A missed turn costs one of your three lives; missing a turn with no lives left puts you out of the match.",
                "अगर मेरी चाल का समय खत्म हो जाए तो?",
                "ऑनलाइन हर चाल के लिए 30 सेकंड होते हैं। चाल छूटने पर आपकी तीन में से एक जान चली जाती है; कोई जान न बचने पर चाल छूटी तो आप मैच से बाहर हो जाते हैं।"),
            new("How do I win?",
                "Bring all your tokens along the board and up your home column to the centre before the others do.",
                "मैं कैसे जीतूँ?",
                "अपने सभी टोकन पूरे बोर्ड पर घुमाकर अपने रंग के रास्ते से बीच में सबसे पहले पहुँचाइए।"),
        ]),
        new("Wallet and withdrawals", "वॉलेट और निकासी",
        [
            new("What are the main wallet and the winnings?",
                "Money you add goes to the main wallet and pays entry fees. Prizes go to your winnings, which you can withdraw.",
                "मुख्य वॉलेट और जीती हुई राशि क्या हैं?",
                "आप जो पैसे जोड़ते हैं वे मुख्य वॉलेट में जाते हैं और प्रवेश शुल्क उसी से कटता है। इनाम आपकी जीती हुई राशि में जाता है, जिसे आप निकाल सकते हैं।"),
            new("How do I withdraw my winnings?",
                "Verify your PAN once, then choose a bank account or a UPI address in Withdraw. Tax (TDS) is deducted where the law asks for it.",
                "मैं अपनी जीती हुई राशि कैसे निकालूँ?",
                "एक बार अपना पैन सत्यापित कीजिए, फिर निकासी में बैंक खाता या यूपीआई पता चुनिए। जहाँ कानून कहता है वहाँ टीडीएस कटता है।"),
            new("Why was my entry fee refused?",
                "A table needs its fee from your main wallet and winnings together. Add money or choose a table with a smaller fee.",
                "मेरा प्रवेश शुल्क क्यों नहीं कटा?",
                "टेबल का शुल्क आपके मुख्य वॉलेट और जीती हुई राशि को मिलाकर चाहिए। पैसे जोड़िए या कम शुल्क वाली टेबल चुनिए।"),
        ]),
        new("Your account", "आपका खाता",
        [
            new("How do I sign in?",
                "Type your mobile number and the code we send to it. You can also sign up and sign in with a social account.",
                "मैं लॉग इन कैसे करूँ?",
                "अपना मोबाइल नंबर और उस पर भेजा गया कोड डालिए। आप सोशल खाते से भी साइन अप और लॉग इन कर सकते हैं।"),
            new("I forgot my password.",
                "Tap Forgot password? on the login panel. We send a code to your number, and you choose a new password.",
                "मैं अपना पासवर्ड भूल गया हूँ।",
                "लॉग इन पैनल पर \"Forgot password?\" दबाइए। हम आपके नंबर पर कोड भेजेंगे और आप नया पासवर्ड चुन सकेंगे।"),
            new("Why should I verify my e-mail?",
                "So that we can reach you about your account and your payouts. Tap the pencil by your e-mail in your profile.",
                "मुझे अपना ई-मेल क्यों सत्यापित करना चाहिए?",
                "ताकि हम आपके खाते और भुगतान के बारे में आपसे संपर्क कर सकें। प्रोफ़ाइल में अपने ई-मेल के पास पेंसिल दबाइए।"),
        ]),
    ];
}
