/*
 * Fills the text table inherited from LanguageTableBase with Romanian strings, each under a fixed
 * key. All the work happens in the constructor, so the table is complete once an instance exists,
 * and the class adds no lookup or formatting of its own. The keys are identifiers shared with the
 * code that asks for a text; only the values are meant for the user's eyes.
 */
namespace ZelkUtils.Interface;

/// <summary>The Romanian texts (the table in use).</summary>
public sealed class RomanianLanguageProvider : LanguageTableBase
{
    public RomanianLanguageProvider()
    {
        // This text and the next two end alike, with the animations unavailable until a restart
        // retries the download, and differ only in the cause: no space, a download error, or no
        // internet connection.
        texts.Add("NO_SPACE", "Nu ați avut destul spațiu pentru a descărca animațiile, acestea vor fi indisponibile. Vă rugăm să reporniți aplicația pentru a reîncerca.");
        texts.Add("VIDEO_ERROR", "S-a produs o eroare la descărcarea animațiilor, acestea vor fi indisponibile. Vă rugăm să reporniți aplicația pentru a reîncerca.");
        texts.Add("VIDEO_COULD_NOT_VERIFY", "Nu aveți conexiune la internet pentru a descărca animațiile, acestea vor fi indisponibile. Vă rugăm să reporniți aplicația pentru a reîncerca.");
        // Keys are plain strings the compiler does not check, so a change of spelling here has to
        // be made wherever the key is asked for.
        texts.Add("VIDEO_CEHCK_NOT_RUN", "Vă rugăm să reporniți aplicația pentru a descărca animațiile.");
        texts.Add("MOBILE_VIDEO_PLAYBACK_MODE_STREAMING_ASSETS", "din memorie");
        texts.Add("MOBILE_VIDEO_PLAYBACK_MODE_FILE", "din fișier");
        texts.Add("VIDEO_DOWNLOAD_CHECK", "Se verifică fișierele...");
        texts.Add("VIDEO_DOWNLOADING", "Se descarcă animațiile...");
        texts.Add("UPDATE_ERROR_TITLE", "Eroare");
        texts.Add("UPDATE_ERROR_SERVERS_VERSION", "Eroare la interogarea ultimei versiuni.");
        texts.Add("UPDATE_SPACE_DETECTION_ERROR", "Eroare la interogarea spatiului disponibil pe disc.");
        // {0} is a format placeholder for the disk, inside the quotes: with "D:" the text reads
        // disc-ul "D:". A translation has to keep it.
        texts.Add("UPDATE_NO_DISK_SPACE_ERROR", "Nu aveti suficient spatiu pe disc-ul \"{0}\" pentru a descarca actualizarea. Va rugam sa eliberati spatiu si sa incercati din nou!");
        texts.Add("UPDATE_DOWNLOAD_FOLDER_ERROR", "Eroare la accesarea folderului de descarcari.");
        texts.Add("UPDATE_QUESTION_TITLE", "Actualizare");
        texts.Add("UPDATE_COMPLETE_TITLE", "ATENTIE!");
        texts.Add("UPDATE_QUESTION_NEW_VERSION_EXISTS", "Este disponibila o actualizare pentru aceasta aplicatie.");
        texts.Add("UPDATE_QUESTION_DOWNLOAD_NOW", "Doriti sa o descarcati acum?");
        // The 7 days are written into both key and text, so a different period needs the wording
        // changed too.
        texts.Add("UPDATE_QUESTION_IGNORE_FOR_7_DAYS", "Ignora actualizarea pentru 7 zile.");
        texts.Add("UPDATE_AUTO_FAILED_TITLE", "Eroare la actualizarea automata");
        texts.Add("UPDATE_AUTO_FAILED_MESSAGE", "Actualizarea automata a esuat. Doriti sa deschideti pagina produsului sa descarcati manual? (Dupa descarcare va fi necesar sa inchideti aceasta aplicatie si sa rulati fisierul descarcat.)");
        texts.Add("UPDATE_DOWNLOAD_ERROR", "Descarcarea actualizarii a esuat.");
        texts.Add("UPDATE_DOWNLOADING", "Se descarca actualizarea...");
        // Ends in a blank so that a value can follow directly: with the next text it reads "Timp
        // ramas: se calculeaza...".
        texts.Add("UPDATE_ETA", "Timp ramas: ");
        texts.Add("UPDATE_ETA_CALCULATING", "se calculeaza...");
        texts.Add("UPDATE_ERROR", "Eroarea primita: ");
        texts.Add("UPDATE_USER_CANCELLING", "Descarcarea a fost anulata de utilizator.");
        texts.Add("UPDATE_DOWNLOAD_COMPLETE", "Aplicatia ZELK se va inchide si in scurt timp va porni instalarea actualizarii. Daca actualizarea nu porneste, va rugam sa o porniti manual! Aceasta se gaseste in folderul Downloads (directorul Descarcari). \nVA RUGAM SA NU REPORNITI APLICATIA INAINTE DE A INSTALA ACTUALIZAREA! ACEST LUCRU POATE DUCE LA ESUAREA ACTUALIZARII SAU LA NEFUNCTIONAREA APLICATIEI.");
        // Quotes the setting "API Video" and its choices literally; they help the user only while
        // the settings screen shows the same words.
        texts.Add("ANDROID_VIDEO_ERROR_TEXT", "Am detectat o EROARE persistentă la redarea filmulețelor pe dispozitivul dumneavoastră. Am dezactivat redarea filmulețelor pentru a nu afecta utilizarea aplicației. Pentru a încerca remedierea situației, vă rugăm să schimbați setarea \"API Video\" din setările aplicației la \"ExoPlayer\" sau \"MediaPlayer\". Vă sfătuim să încercați ambele variante! După aplicarea setării, aplicația va încerca să lanseze un filmuleț. Dacă eșuează din nou, vă rugăm să încercați cealaltă variantă a setării.");
        texts.Add("MOVIE_TOOLS_MISSING_TEXT", "Filmulețele au nevoie de programul ffmpeg, care lipsește de pe acest calculator, așa că le sărim. Jocurile, cântecul și cartea merg și fără el.");
        // The install advice is split by system because the remedy differs: a package command
        // here, two programs placed beside Zelk.exe in the next text.
        texts.Add("MOVIE_TOOLS_HINT_LINUX", "Ca să vedeți și filmulețele, instalați ffmpeg (de exemplu: sudo apt install ffmpeg) și porniți din nou jocul.");
        texts.Add("MOVIE_TOOLS_HINT_WINDOWS", "Ca să vedeți și filmulețele, puneți ffmpeg.exe și ffprobe.exe lângă Zelk.exe și porniți din nou jocul.");
        texts.Add("ANDROID_VIDEO_ERROR_ACKNOWLEDGE", "Am înțeles!");
        texts.Add("DONT_ASK_AGAIN", "Nu mai afișa acest mesaj!");
    }
}
