# The study's voices: the study screen plays them by their row in the home files' voice lists
# (78 she starts, 79 a great success, 80 a success, 81 a failure).
HOME_VOICE_ROWS = {
    78: ("kuon_study_start", "よし、がんばってべんきょうするね"),
    79: ("kuon_study_great", "やった！ すごくよくできたよ！"),
    80: ("kuon_study_success", "できた！ ちゃんとおぼえたよ"),
    81: ("kuon_study_fail", "うう……むずかしかった。またがんばるね"),
}
