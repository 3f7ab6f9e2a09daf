/*
 * Fills the key-to-text dictionary inherited from LanguageTableBase with the English wording, all
 * of it in the constructor. Lookups go through the inherited getText, which compares keys
 * ordinally, so case counts, and answers an unknown key with a warning and an empty text.
 * LanguageProvider starts out with the Romanian table, so constructing this class does not by
 * itself change the language in use. A key added, renamed or removed here needs the same change in
 * the Romanian table and in the code that asks for it.
 */
namespace ZelkUtils.Interface;

/// <summary>The English texts, with the same keys as the Romanian table.</summary>
public sealed class EnglishLanguageProvider : LanguageTableBase
{
    public EnglishLanguageProvider()
    {
        // Add throws on a key that is already present, so a duplicated line makes the constructor
        // fail instead of replacing the earlier text.
        texts.Add("NO_SPACE", "Not enough free storage space, they will not work. Please restart the app to try again.");
        texts.Add("VIDEO_ERROR", "An error occurred while downloading the videos, they will not work. Please restart the app to try again.");
        texts.Add("VIDEO_COULD_NOT_VERIFY", "Could not connect to the internet to download the videos, they will be unavailable. Please restart the app to try again.");
        // Keys are matched letter by letter: a caller that spells this one differently gets the
        // empty text.
        texts.Add("VIDEO_CEHCK_NOT_RUN", "Please restart the app to start downloading the videos.");
        texts.Add("MOBILE_VIDEO_PLAYBACK_MODE_STREAMING_ASSETS", "from memory");
        texts.Add("MOBILE_VIDEO_PLAYBACK_MODE_FILE", "from file");
        texts.Add("VIDEO_DOWNLOAD_CHECK", "Verifying files...");
        texts.Add("VIDEO_DOWNLOADING", "Downloading files...");
        texts.Add("UPDATE_ERROR_TITLE", "Error");
        texts.Add("UPDATE_ERROR_SERVERS_VERSION", "Error while checking for updates. Please try again.");
        texts.Add("UPDATE_SPACE_DETECTION_ERROR", "An error occurred while checking available disk space. Please try again.");
        // getText returns the {0} untouched, so the caller has to format the drive in; with D: the
        // text reads: space on drive "D:" to download.
        texts.Add("UPDATE_NO_DISK_SPACE_ERROR", "There is not enough space on drive \"{0}\" to download the update. Please free up space and try again.");
        texts.Add("UPDATE_DOWNLOAD_FOLDER_ERROR", "Error accessing the downloads folder. Please try again.");
        texts.Add("UPDATE_QUESTION_TITLE", "Update");
        texts.Add("UPDATE_COMPLETE_TITLE", "ATTENTION!");
        texts.Add("UPDATE_QUESTION_NEW_VERSION_EXISTS", "An update is available for this application.");
        texts.Add("UPDATE_QUESTION_DOWNLOAD_NOW", "Would you like to download it now?");
        // The 7 is plain text, not a placeholder, so it does not follow a change of the period in
        // code.
        texts.Add("UPDATE_QUESTION_IGNORE_FOR_7_DAYS", "Ignore this update for 7 days");
        texts.Add("UPDATE_AUTO_FAILED_TITLE", "Automatic Update Error");
        texts.Add("UPDATE_AUTO_FAILED_MESSAGE", "Automatic update failed. Would you like to open the product page to download it manually? (After downloading, you will need to close this application and run the downloaded file!)");
        texts.Add("UPDATE_DOWNLOAD_ERROR", "An unknown error occurred while downloading the update. Please try again.");
        texts.Add("UPDATE_DOWNLOADING", "Downloading update...");
        // The trailing space separates the label from a value appended to it: followed by
        // UPDATE_ETA_CALCULATING it reads "Time remaining: calculating...".
        texts.Add("UPDATE_ETA", "Time remaining: ");
        texts.Add("UPDATE_ETA_CALCULATING", "calculating...");
        // Ends in a space for the same reason, with the error's own text to follow.
        texts.Add("UPDATE_ERROR", "Received error: ");
        texts.Add("UPDATE_USER_CANCELLING", "The download was canceled by the user.");
        texts.Add("UPDATE_DOWNLOAD_COMPLETE", "The ZELK application will close and shortly the update installation will start. If the update does not start, please launch it manually! It can be found in the Downloads folder. \nPLEASE DO NOT RESTART THE APPLICATION BEFORE INSTALLING THE UPDATE! THIS MAY CAUSE THE UPDATE TO FAIL OR THE APPLICATION TO MALFUNCTION.");
        // Quotes a setting and two of its options by name, so the wording must change along with
        // those labels.
        texts.Add("ANDROID_VIDEO_ERROR_TEXT", "We detected a persistent ERROR while playing videos on your device. We disabled video playback so it would not affect your use of the application. To try to resolve the issue, please change the \"Video API\" setting in the application settings to \"ExoPlayer\" or \"MediaPlayer\". We recommend trying both options! After applying the setting, the application will try to play a video. If it fails again, please try the other setting option.");
        texts.Add("MOVIE_TOOLS_MISSING_TEXT", "The movies need the program ffmpeg, which this computer lacks, so they are skipped. The games, the song and the book work without it.");
        // The install hints are separate from MOVIE_TOOLS_MISSING_TEXT, so that one text can be
        // paired with the hint for the platform.
        texts.Add("MOVIE_TOOLS_HINT_LINUX", "To see the movies too, install ffmpeg (for example: sudo apt install ffmpeg) and start the game again.");
        texts.Add("MOVIE_TOOLS_HINT_WINDOWS", "To see the movies too, put ffmpeg.exe and ffprobe.exe beside Zelk.exe and start the game again.");
        texts.Add("ANDROID_VIDEO_ERROR_ACKNOWLEDGE", "I understand");
        texts.Add("DONT_ASK_AGAIN", "Do not show this message again!");
    }
}
