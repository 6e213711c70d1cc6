#!/bin/sh
# Renders the stand-in voice-overs of the story levels with espeak-ng and sox (apt packages espeak-ng and sox):
# every line the fairy and the Dark Queen speak in the story, in English and French, from the localization
# table (each clip is named after its key), and the fairy's few untexted remarks heard on the run.
# The WAV files are committed; run this again only to change them.
set -eu
cd "$(dirname "$0")"
command -v espeak-ng >/dev/null || { echo "espeak-ng is not installed" >&2; exit 1; }
command -v sox >/dev/null || { echo "sox is not installed" >&2; exit 1; }
table=../Localization/GameText.csv

# The text of a key in a column of the table (2 English, 3 French).
text() {
    awk -F, -v key="$1" -v column="$2" '$1 == key { gsub("<comma>", ",", $column); print $column; found = 1 } END { exit !found }' "$table"
}

fairy() {
    # folder  voice  key  text
    espeak-ng -v "$2" -s 165 -p 78 -a 160 -w "voice overs.$1/$3.wav" "$4"
}

queen() {
    # A low, slow voice with a cold echo.
    espeak-ng -v "$2" -s 132 -p 22 -a 170 -w "voice overs.$1/$3.raw.wav" "$4"
    sox "voice overs.$1/$3.raw.wav" "voice overs.$1/$3.wav" gain -6 pitch -180 reverb 35 50 60 gain -n -2
    rm "voice overs.$1/$3.raw.wav"
}

both() {
    # speaker  key
    "$1" english en-gb+f4 "$2" "$(text "$2" 2)"
    "$1" french fr+f4 "$2" "$(text "$2" 3)"
}

for key in \
    VO_FA_START VO_FA_COINS VO_FA_REVIVE \
    VO_FA_OH_NO VO_FA_NOT_HER_AGAIN VO_FA_CANT_BE_GOOD VO_FA_PORTAL \
    VO_FA_HOT_IN_HERE VO_FA_DARK_QUEEN_SABOTAGED \
    VO_FA_ANYONE_HERE VO_FA_ECHO VO_FA_NOBODY_LIKES_YOU VO_FA_IT_IS_DARK \
    VO_FA_ELVISH_MIRROR VO_FA_TOUCH_MIRROR VO_FA_AFTER_MIRROR \
    VO_FA_MINES_BIG_CRYSTAL VO_FA_MINES_BIG_CRYSTAL_COLD VO_FA_MINES_BIG_CRYSTAL_RUN \
    VO_FA_BLIZZARD_WHAT_DOING_HERE VO_FA_BLIZZARD_REFUGE VO_FA_BLIZZARD_SO_COLD VO_FA_BLIZZARD_WIND_QUIET \
    VO_FA_BLIZZARD_MALE_FRIEND VO_FA_BLIZZARD_FEMALE_FRIEND VO_FA_BLIZZARD_VAPORISE VO_FA_BLIZZARD_FAIL VO_FA_BLIZZARD_END \
    FAIRY_TROLL_WARNING FAIRY_BIG_FALL FAIRY_VOLCANO_DOOM FAIRY_DRAGON_BRIDGE FAIRY_FAIRYLAND_BRIDGE \
    TUTORIAL_TREASURE_KEY_FAIRY
do
    both fairy "$key"
done

for key in \
    VO_DQ_NOT_KEEP_WAITING VO_DQ_RISE_FROM_THE_DEEP VO_DQ_STARTING_TO_ANNOY VO_DQ_BRING_BACK_BOOK \
    VO_DQ_WONT_ESCAPE_ME VO_DQ_JUNGLE_DOOM VO_DQ_BLIZZARD_LUCKY VO_DQ_BLIZZARD_STORM
do
    both queen "$key"
done

# The fairy's remarks on the run, heard now and then (they show no text).
fairy english en-gb+f4 VO_FA_RUN_FASTER 'Faster, faster!'
fairy english en-gb+f4 VO_FA_KEEP_GOING 'Keep going, you are doing well!'
fairy english en-gb+f4 VO_FA_WATCH_YOUR_STEP 'Watch your step!'
fairy french fr+f4 VO_FA_RUN_FASTER 'Plus vite, plus vite !'
fairy french fr+f4 VO_FA_KEEP_GOING 'Continue, tu te débrouilles bien !'
fairy french fr+f4 VO_FA_WATCH_YOUR_STEP 'Attention où tu mets les pieds !'
