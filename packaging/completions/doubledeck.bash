# bash completion for doubledeck
_doubledeck() {
  local cur prev
  cur="${COMP_WORDS[COMP_CWORD]}"
  prev="${COMP_WORDS[COMP_CWORD-1]}"
  case "$prev" in
    --data-dir|--export-icons) mapfile -t COMPREPLY < <(compgen -d -- "$cur"); return ;;
    --script|--screenshot) mapfile -t COMPREPLY < <(compgen -f -- "$cur"); return ;;
    --bot) mapfile -t COMPREPLY < <(compgen -W "random greedy undoing expert" -- "$cur"); return ;;
    --seed|--games|--think-nodes|--think-ms|--frames|--replay|--share|--challenge|--window-size) return ;;
  esac
  mapfile -t COMPREPLY < <(compgen -W "--data-dir --headless --seed --script --bot --games --think-nodes --think-ms --frames --replay --share --challenge --daily --screenshot --window-size --guide --export-icons -h --help --version" -- "$cur")
}
complete -o filenames -F _doubledeck doubledeck
